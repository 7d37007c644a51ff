namespace Fretline.Platform.Audio;

/// <summary>Window functions applied before a spectrum is taken.</summary>
public enum FftWindow
{
    Rectangular = 0,
    Triangle = 1,
    Hamming = 2,
    Hann = 3,
    Blackman = 4,
    BlackmanHarris = 5,
}
