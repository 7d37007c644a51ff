using Fretline.Platform.Detector;

namespace Fretline.Tests.Detector;

/// <summary>Plucked notes whose fundamental lies a few dB under the second harmonic, with a faint sound at a half or a third of the pitch (a body resonance, a sympathetic string).</summary>
public class WeakFundamentalTests
{
    // Each row: the note, its partials' amplitudes and decays (per second), and the sound below
    // it (share of the pitch, amplitude, decay per second).
    public static TheoryData<string, double, int, double[], double[], double, double, double> Cases => new()
    {
        // The fundamental 2 dB under the second harmonic, a strong third partial and the body at
        // half the pitch, 12 dB under the fundamental: past the attack the window repeats most
        // exactly at the 14th multiple of the period, nearly as exactly at twice it as there, and
        // the octave below was read for most of the note.
        { "half the pitch, a high note", 1046.5, 44100, [0.273, 0.346, 1.05, 0.553, 0.376], [2.5, 1.5, 3.82, 4.6, 5.4], 0.5, 0.068, 4 },
        // ... and at a third of the pitch: the octave below for a quarter of a second.
        { "a third of the pitch", 880.0, 44100, [0.273, 0.346, 1.05, 0.553, 0.376, 0.658], [2.5, 1.5, 3.57, 4.26, 4.95, 5.64], 1 / 3.0, 0.068, 4 },
        // A sympathetic string at half the pitch, 14 dB under the fundamental, that outlasts it:
        // near 130 Hz it brings the window near enough the line notches that the window without
        // hum is read too, from a fresh start, and that reading, of the octave below, was the clearer.
        { "half the pitch, outlasting", 261.6, 48000, [0.75, 1, 0.45, 0.3, 0.2], [2.5, 2, 3, 3.5, 4], 0.5, 0.15, 1.5 },
        // The fundamental 5 dB under the octave, weak odd partials under a strong fourth one: the
        // octave above, read at the attack, must not be held for the rest of the note as a note
        // with a sound (its own fundamental) below it.
        { "its own fundamental below the octave", 246.9, 44100, [0.28, 0.5, 0.22, 1, 0.2, 0.063], [3, 2.5, 3, 3.5, 4, 5], 1 / 3.0, 0.07, 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWeakFundamentalIsReadAtItsPitchPastTheAttack(string name, double hz, int rate, double[] amps, double[] decays, double belowShare, double belowAmp, double belowDecay)
    {
        var x = PitchSignals.Pluck(hz, rate, 1.5, amps, decays, belowShare, belowAmp, belowDecay);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[100];
        int n = detector.Analyse(x, segments);
        // From the segment whose window starts 140 ms in: past the attack, whose first five
        // segments weigh sounds below the note apart.
        var wrong = Enumerable.Range(8, n - 8).Where(k => !(Math.Abs(PitchSignals.Cents(segments[k], hz)) <= 50)).Select(k => $"{k}:{segments[k]:0}").ToList();
        Assert.True(wrong.Count == 0, $"{name}: {wrong.Count} segments off, {string.Join(" ", wrong.Take(10))}");
    }
}
