using Fretline.Platform.Detector;

namespace Fretline.Tests.Detector;

/// <summary>Notes near twice or three times the mains line, held for seconds while they decay well under the hum.</summary>
public class HumHarmonicTests
{
    // A plucked note held 4 s, decaying 40 dB over that time, with hum (the line and its 2nd and
    // 3rd harmonics) 10 dB under the note's mean over its held part, from the first sample on:
    // once the note fell under the hum, the window repeated at the line period and was taken
    // for hum alone (no pitch), though the window without the hum still showed the note.
    [Theory]
    [InlineData(116.54, 60.0, 48000)] // A#2, near 120 Hz
    [InlineData(123.47, 60.0, 44100)] // B2
    [InlineData(130.81, 60.0, 48000)] // C3
    [InlineData(174.61, 60.0, 44100)] // F3, near 180 Hz
    [InlineData(185.0, 60.0, 48000)] // F#3
    [InlineData(98.0, 50.0, 44100)] // G2, near 100 Hz
    [InlineData(146.83, 50.0, 48000)] // D3, near 150 Hz
    [InlineData(155.56, 50.0, 44100)] // D#3
    public void ANoteDecayingUnderTheHumKeepsItsPitch(double hz, double line, int rate)
    {
        var x = DecayingIntoHum(hz, line, rate, 0, held: 4.0, seconds: 4.0);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[250];
        int n = detector.Analyse(x, segments);
        // Segment k's window starts at (k - 1) / 50 s: from 60 ms in to the end.
        var scored = segments[4..n];
        int within = scored.Count(f => Math.Abs(PitchSignals.Cents(f, hz)) <= 50);
        Assert.True(within >= 0.97 * scored.Length, $"{within} of {scored.Length} segments within 50 cents");
        Assert.Equal("", Off(segments, 4, n, f => f > 0 && Math.Abs(PitchSignals.Cents(f, hz)) > 50));
    }

    // The note goes on under the hum only while the window without the hum shows it: once the
    // string is damped, the hum alone has no pitch again within a fifth of a second (the notches
    // ring on for about a tenth); where the line drifts, the hum they leave is never read, nor a
    // period it shares with the note (52.3 Hz for B2 under a 50 Hz line).
    [Theory]
    [InlineData(123.47, 60.0, 0.0)]
    [InlineData(116.54, 50.0, 0.0)]
    [InlineData(98.0, 50.0, 0.0)]
    [InlineData(185.0, 60.0, 0.0)]
    [InlineData(123.47, 50.0, 0.2)]
    [InlineData(116.54, 50.0, 0.2)]
    [InlineData(123.47, 60.0, 0.2)]
    public void AfterTheNoteTheHumHasNoPitch(double hz, double line, double drift)
    {
        const int rate = 48000;
        var x = DecayingIntoHum(hz, line, rate, drift, held: 3.0, seconds: 5.0);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[300];
        int n = detector.Analyse(x, segments);
        // From the third segment, whose window holds 20 ms of the note, to the one ending as the
        // string is damped at 3 s.
        Assert.Equal("", Off(segments, 2, 150, f => f > 0 && (Math.Abs(f / line - 1) <= 0.06 || f < 0.75 * hz)));
        // From 3.2 s on, windows of hum alone.
        Assert.Equal("", Off(segments, 3 * 50 + 11, n, f => f > 0));
    }

    // The segments from `from` up to `to` whose pitch matches, as "segment:Hz".
    private static string Off(float[] segments, int from, int to, Func<float, bool> wrong) =>
        string.Join(" ", Enumerable.Range(from, to - from).Where(k => wrong(segments[k])).Take(12).Select(k => $"{k}:{segments[k]:0.0}"));

    // A note of six partials dying away by e every 0.67 s (the fundamental) to 0.29 s, held for
    // `held` s and then damped within 50 ms, in hum 10 dB under its mean over the held part.
    private static float[] DecayingIntoHum(double hz, double line, int rate, double drift, double held, double seconds)
    {
        var x = PitchSignals.Pluck(hz, rate, seconds, [1, 0.6, 0.4, 0.3, 0.2, 0.15], [1.5, 1.8, 2.2, 2.6, 3, 3.5]);
        int stop = (int)(held * rate);
        for (int i = stop; i < x.Length; i++)
            x[i] *= (float)Math.Exp(-60.0 * (i - stop) / rate);
        var hum = MainsHum.Generate(x.Length, rate, line, [1, 0.5, 0.3], drift);
        int from = (int)(0.064 * rate);
        double gain = Math.Sqrt(PitchSignals.MeanSquare(x.AsSpan(from, stop - from)) / PitchSignals.MeanSquare(hum.AsSpan(from, stop - from)) / 10);
        for (int i = 0; i < x.Length; i++)
            x[i] += (float)(gain * hum[i]);
        return x;
    }
}
