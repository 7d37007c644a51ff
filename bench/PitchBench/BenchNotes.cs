namespace Fretline.Bench.Pitch;

/// <summary>The notes the bench scores: the scale of every timbre, the long notes of the hum-harmonic conditions, and every note file's samples.</summary>
public sealed record BenchNotes(List<TruthNote> Scale, List<TruthNote> Long, Dictionary<string, float[]> Audio);
