using Fretline.Platform.Detector;

namespace Fretline.Tests.Detector;

/// <summary>Sounds that have no pitch, and samples that are no sound at all, as a damaged file or a faulty device hands them over.</summary>
public class UnusableInputTests
{
    public static TheoryData<string, int> NoPitchSounds => new()
    {
        { "dc steps", 48000 },
        { "dc steps", 44100 },
        { "one sample held", 48000 },
        { "square 22 kHz", 48000 },
        { "square 22 kHz", 44100 },
        { "square 20 kHz", 44100 },
        { "alternating samples", 48000 },
    };

    // A DC step made the line notches ring for about 0.45 s (read as 53 to 256 Hz); a file of
    // one sample, looped as a microphone, is such a step; a square wave above hearing has nearly
    // all its power beyond the pitch range, and its aliases (E6) are not a note.
    [Theory]
    [MemberData(nameof(NoPitchSounds))]
    public void ASoundWithNoPitchGetsNone(string sound, int rate)
    {
        var x = NoPitch(sound, rate);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[x.Length * PitchDetector.SegmentsPerSecond / rate + 1];
        int n = detector.Analyse(x, segments);
        var pitched = Enumerable.Range(0, n).Where(k => segments[k] > 0).Select(k => $"{k * 0.02:0.00} s: {segments[k]:0.0} Hz").ToList();
        Assert.True(pitched.Count == 0, $"{sound}: {string.Join(", ", pitched.Take(8))}");
    }

    public static TheoryData<string, float> Unusable => new()
    {
        { "1e20", 1e20f },
        { "-1e20", -1e20f },
        { "largest float", float.MaxValue },
        { "not a number", float.NaN },
        { "infinity", float.PositiveInfinity },
        { "minus infinity", float.NegativeInfinity },
    };

    // A 32-bit float file whose samples reach 1e20 or the float maximum overflowed the sums of
    // squares and sent the part-after-onset reading past the end of its peaks (an index out of
    // range on every frame). Such samples are clipped or read as silence; a note around them
    // keeps its pitch, and nothing stays behind once they have passed.
    [Theory]
    [MemberData(nameof(Unusable))]
    public void UnusableSamplesAreClippedOrSilencedAndDoNotStick(string name, float value)
    {
        const int rate = 44100;
        var x = PitchSignals.Tone(220, rate, 1.0, 1, 0.5, 0.3);
        // A run of them in the middle, a single one later, and every sample of a stretch at the end of the first half.
        for (int i = 20000; i < 20200; i++)
            x[i] = value;
        x[30000] = value;
        var whole = new float[x.Length + rate / 2];
        x.CopyTo(whole, 0);
        for (int i = 0; i < rate / 4; i++)
            whole[x.Length + i] = value;
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[whole.Length * PitchDetector.SegmentsPerSecond / rate + 1];
        int n = detector.Analyse(whole, segments);
        // Away from the stretch they fill, the note reads as before.
        for (int k = 2; k < n && (k + 1) * rate / 50 < x.Length; k++)
        {
            int end = (k + 1) * rate / 50;
            if (end > 20000 && end - 2 * rate / 50 < 20200 + rate / 25)
                continue;
            Assert.True(Math.Abs(PitchSignals.Cents(segments[k], 220)) <= 50, $"{name}: segment {k} read {segments[k]} Hz");
        }
        detector.Analyse(PitchSignals.Tone(330, rate, 0.3));
        Assert.Equal(64, detector.LastMidiNote);
    }

    private static float[] NoPitch(string sound, int rate)
    {
        var x = new float[rate * 2];
        switch (sound)
        {
            case "dc steps":
                for (int i = 0; i < x.Length; i++)
                    x[i] = i < rate / 4 ? 0 : i < rate ? 0.5f : i < 3 * rate / 2 ? -0.3f : 0.8f;
                break;
            case "one sample held":
                // A one-sample file looped: silence, then that sample for ever.
                for (int i = rate / 10; i < x.Length; i++)
                    x[i] = 0.25f;
                break;
            case "alternating samples":
                for (int i = 0; i < x.Length; i++)
                    x[i] = i % 2 == 0 ? 0.5f : -0.5f;
                break;
            default:
                double hz = sound == "square 22 kHz" ? 22000 : 20000;
                for (int i = 0; i < x.Length; i++)
                    x[i] = Math.Sin(2 * Math.PI * hz * i / rate + 0.1) >= 0 ? 0.5f : -0.5f;
                break;
        }
        return x;
    }
}
