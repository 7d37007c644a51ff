namespace Fretline.Bench.Fft;

/// <summary>One FFT under test: windowed samples in, the first half of the magnitudes out, into buffers it made once.</summary>
internal interface IFftCandidate
{
    string Name { get; }

    /// <summary>Writes |X[k]| for k below the length of the output.</summary>
    void Magnitudes(float[] windowed, float[] magnitudes);
}
