namespace Fretline.Bench.Pitch;

/// <summary>One audio clip to detect, with the notes it holds and where each begins, in seconds.</summary>
public sealed record BenchCase(string Name, float[] Samples, int Rate, IReadOnlyList<(double Offset, TruthNote Note)> Notes);
