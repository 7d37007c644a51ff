/*
 * Forwards both measurements unchanged to SignalMeasure, so a test that reads them runs the
 * platform's own arithmetic.
 */
using Fretline.Platform.Audio;

namespace Fretline.Tests.Audio;

/// <summary>Measurements of test signals.</summary>
internal static class Signal
{
    public static double ZeroCrossingHz(ReadOnlySpan<float> samples, int rate) => SignalMeasure.ZeroCrossingHz(samples, rate);

    public static float Rms(ReadOnlySpan<float> samples) => SignalMeasure.Rms(samples);
}
