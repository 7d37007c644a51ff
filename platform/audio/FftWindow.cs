namespace Fretline.Platform.Audio;

/// <summary>Window functions applied to the samples before a spectrum is taken.</summary>
public enum FftWindow
{
    /// <summary>No shaping: the sharpest peaks, the most leakage.</summary>
    Rectangular = 0,

    /// <summary>A linear rise and fall.</summary>
    Triangle = 1,

    /// <summary>A raised cosine that does not reach zero at the ends.</summary>
    Hamming = 2,

    /// <summary>A raised cosine that reaches zero at the ends.</summary>
    Hann = 3,

    /// <summary>Three cosine terms: wider peaks, side lobes near -58 dB.</summary>
    Blackman = 4,

    /// <summary>Four cosine terms: the widest peaks, side lobes near -92 dB.</summary>
    BlackmanHarris = 5,
}
