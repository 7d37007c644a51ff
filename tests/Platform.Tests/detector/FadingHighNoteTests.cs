using Fretline.Platform.Detector;

namespace Fretline.Tests.Detector;

/// <summary>High notes (E5 to E6) fading into white noise.</summary>
public class FadingHighNoteTests
{
    // A steel string's high note falls some 35 dB in its 1.5 s; white noise 10 dB under its mean
    // is over it from the middle on. Now and then a segment read a little off, or a third of the
    // pitch, and that ended the longer look at the note: the rest of it read as no pitch, or
    // wandered by more than half a semitone. Over the last half, 24 to 28 of the 38 segments were
    // within 50 cents; now at least 30.
    [Theory]
    [InlineData(659.3, 44100, 1)]
    [InlineData(740.0, 48000, 2)]
    [InlineData(880.0, 44100, 3)]
    [InlineData(987.8, 48000, 4)]
    [InlineData(1174.7, 44100, 5)]
    public void AHighNoteFadingIntoNoiseIsReadToItsEnd(double hz, int rate, int seed)
    {
        var x = PitchSignals.Pluck(hz, rate, 1.5, [1, 0.5, 0.3, 0.2], [2.6, 3.5, 4.5, 5.5]);
        PitchSignals.AddWhite(x, 10, seed);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[100];
        int n = detector.Analyse(x, segments);
        var lastHalf = segments[(n / 2)..n];
        int within = lastHalf.Count(f => Math.Abs(PitchSignals.Cents(f, hz)) <= 50);
        Assert.True(within >= 0.78 * lastHalf.Length, $"{within} of {lastHalf.Length} segments of the last half within 50 cents");
    }
}
