using Fretline.Platform.Engine;

namespace Fretline.Game.PitchInput;

/// <summary>The rates the detectors record a microphone at.</summary>
internal static class RecordingRates
{
    /// <summary>The rate a device that takes any rate is recorded at, in Hz.</summary>
    public const int AnyRate = 44100;

    /// <summary>A device's lowest and highest recording rates in Hz; a device that takes any rate gives 0 and <see cref="AnyRate"/>.</summary>
    public static void Of(string? device, out int minFreq, out int maxFreq)
    {
        Microphone.GetDeviceCaps(device ?? "", out minFreq, out maxFreq);
        if (minFreq + maxFreq == 0)
            maxFreq = AnyRate;
    }
}
