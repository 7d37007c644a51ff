using Fretline.Platform.Audio;
using Fretline.Platform.Detector;

namespace Fretline.Tests.Detector;

[Collection(MeasuredAlone.Name)]
public class PitchDetectorTests
{
    [Theory]
    [InlineData(40, "E2")]
    [InlineData(45, "A2")]
    [InlineData(46, "A#2")]
    [InlineData(60, "C4")]
    [InlineData(69, "A4")]
    [InlineData(108, "C8")]
    [InlineData(21, "A0")]
    [InlineData(23, "B0")]
    [InlineData(24, "C1")]
    [InlineData(109, "")]
    [InlineData(20, "")]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    public void NoteNameFollowsTheSharpCycle(int midi, string name) =>
        Assert.Equal(name, PitchDetector.NoteName(midi));

    [Theory]
    [InlineData(440f, 69)]
    [InlineData(55f, 33)]
    [InlineData(82.41f, 40)]
    [InlineData(452.8f, 69)] // just below the half-semitone boundary (452.89 Hz)
    [InlineData(453.0f, 70)]
    [InlineData(20f, 15)]
    [InlineData(19.99f, 0)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void MidiNoteRoundsToTheNearestSemitone(float hz, int midi) =>
        Assert.Equal(midi, PitchDetector.MidiNote(hz));

    [Fact]
    public void NothingAnalysedGivesNoPitch()
    {
        var detector = new PitchDetector { SampleRate = 48000 };
        Assert.Equal(0f, detector.LastFrequency);
        Assert.Equal(0, detector.LastMidiNote);
        detector.Analyse(new float[100]);
        Assert.Equal(0f, detector.LastFrequency);
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    public void SilenceAfterANoteGivesNoPitch(int rate)
    {
        var detector = new PitchDetector { SampleRate = rate };
        detector.Analyse(PitchSignals.Tone(220, rate, 0.3));
        Assert.Equal(57, detector.LastMidiNote);
        detector.Analyse(new float[rate / 10]);
        Assert.Equal(0f, detector.LastFrequency);
        Assert.Equal(0, detector.LastMidiNote);
    }

    [Theory]
    [InlineData(55.0, 44100, new[] { 1.0 })]
    [InlineData(82.41, 44100, new[] { 0.3, 1.0, 0.6, 0.4, 0.2 })] // weak fundamental, as on a low string
    [InlineData(110.0, 48000, new[] { 1.0, 0.5, 0.33, 0.25, 0.2, 0.16 })]
    [InlineData(196.0, 22050, new[] { 1.0, 0.7 })]
    [InlineData(440.0, 48000, new[] { 1.0 })]
    [InlineData(1046.5, 44100, new[] { 1.0, 0.4 })]
    [InlineData(1500.0, 48000, new[] { 1.0 })]
    [InlineData(330.0, 8000, new[] { 1.0, 0.5 })]
    public void SteadyTonesAreFoundWithinACent(double hz, int rate, double[] harmonics)
    {
        var detector = new PitchDetector { SampleRate = rate };
        var x = PitchSignals.Tone(hz, rate, 0.5, harmonics);
        var segments = new float[30];
        int n = detector.Analyse(x, segments);
        Assert.Equal(25, n);
        // Every segment whose window lies wholly inside the tone and past the smoother's start.
        for (int k = 2; k < n; k++)
            Assert.InRange(PitchSignals.Cents(segments[k], hz), -1.0, 1.0);
        Assert.Equal(segments[n - 1], detector.LastFrequency);
    }

    [Theory]
    [InlineData(30.0)]
    [InlineData(2500.0)]
    [InlineData(4000.0)]
    public void TonesOutsideTheRangeGiveNoPitch(double hz)
    {
        var detector = new PitchDetector { SampleRate = 44100 };
        var segments = new float[30];
        int n = detector.Analyse(PitchSignals.Tone(hz, 44100, 0.5), segments);
        for (int k = 2; k < n; k++)
            Assert.Equal(0f, segments[k]);
    }

    // A note that starts from silence is read from the first segment, which holds its first
    // 20 ms, rather than once it fills a whole window; a note too low to show two periods in that
    // time is not read as one of its harmonics meanwhile.
    [Theory]
    [InlineData(196.0, 44100)]
    [InlineData(329.6, 48000)]
    [InlineData(880.0, 44100)]
    [InlineData(1318.5, 48000)]
    public void ANoteIsReadFromItsFirstTwentyMilliseconds(double hz, int rate)
    {
        var x = PitchSignals.Fading(hz, rate, 0.5, 3, 1, 0.6, 0.4, 0.3, 0.2);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[30];
        detector.Analyse(x, segments);
        Assert.InRange(PitchSignals.Cents(segments[0], hz), -50.0, 50.0);
    }

    // A pick's thump or an open string ringing along for the first 50 ms or so of a note sounds
    // below it, at a whole fraction of its pitch or off it, and the signal then repeats more
    // exactly at a multiple of the note's period: that subharmonic was read for up to 100 ms
    // (sampled steel and nylon guitars), or nothing for the first segment. The note's upper
    // partials are its own harmonics; the note is read from its second segment on, and no
    // other pitch before it. Each case starts 0.3 ms into the first segment.
    [Theory]
    [InlineData(247.5, 44100, 1 / 3.0, 0.5, 2 / 3.0, 0.9)]
    [InlineData(294.1, 44100, 0.5, 0.9, 0.25, 0.3)]
    [InlineData(416.1, 48000, 0.5, 0.45, 0.25, 0.2)]
    [InlineData(698.1, 44100, 1 / 3.0, 0.6, 0.55, 0.3)]
    [InlineData(1107.9, 48000, 0.32, 1.0, 0.2, 0.4)]
    public void AThumpBelowANotesAttackIsNotReadAsItsPitch(double hz, int rate, double low, double lowAmp, double other, double otherAmp)
    {
        var x = new float[(int)(0.5 * rate)];
        int start = (int)(0.0003 * rate);
        double[] harmonics = [1, 0.3, 0.2, 0.15];
        for (int i = start; i < x.Length; i++)
        {
            double t = (double)(i - start) / rate;
            double s = 0;
            for (int k = 0; k < harmonics.Length; k++)
                s += harmonics[k] * Math.Sin(2 * Math.PI * hz * (k + 1) * t + 0.4 * k);
            // The sounds below the note die away within some 50 ms.
            double thump = Math.Exp(-t / 0.02);
            s += thump * (lowAmp * Math.Sin(2 * Math.PI * hz * low * t) + otherAmp * Math.Sin(2 * Math.PI * hz * other * t + 1));
            x[i] = (float)(0.2 * s * Math.Min(1, t / 0.002) * Math.Exp(-2 * t));
        }
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[30];
        detector.Analyse(x, segments);
        Assert.InRange(PitchSignals.Cents(segments[1], hz), -50.0, 50.0);
        Assert.All(segments[..5], f => Assert.True(f == 0 || Math.Abs(PitchSignals.Cents(f, hz)) <= 50, $"{f} Hz for {hz} Hz"));
    }

    // A steel string's first 20 ms with the body's thump below the note, louder than its
    // fundamental and dying within some 25 ms: the period the part after the onset showed was
    // pulled, too unclear to report, and the note was read only in the next segment. Its first
    // difference, which brings the note's upper partials forward, shows it in the first.
    [Theory]
    [InlineData(174.6, 44100, 0.5, 3.0, 0.01, 0.0)]
    [InlineData(185.0, 44100, 0.5, 1.5, 0.025, 0.0)]
    [InlineData(233.1, 44100, 0.5, 3.0, 0.025, 1.0)]
    [InlineData(233.1, 44100, 0.8, 3.0, 0.025, 0.0)]
    [InlineData(196.0, 48000, 0.5, 3.0, 0.025, 0.0)]
    public void ANoteIsReadThroughTheThumpOfItsAttack(double hz, int rate, double thumpShare, double thumpAmp, double tau, double scrapeAmp)
    {
        var x = new float[(int)(0.5 * rate)];
        var scrape = Noise.White(x.Length, 3);
        double[] harmonics = [1, 0.5, 0.4, 0.3, 0.2];
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / rate;
            double s = 0;
            for (int k = 0; k < harmonics.Length; k++)
                s += harmonics[k] * Math.Sin(2 * Math.PI * hz * (k + 1) * t + 0.7 * k);
            s += thumpAmp * Math.Exp(-t / tau) * Math.Sin(2 * Math.PI * hz * thumpShare * t);
            s += scrapeAmp * Math.Exp(-t / 0.004) * scrape[i];
            x[i] = (float)(0.1 * s * Math.Min(1, t / 0.002) * Math.Exp(-2 * t));
        }
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[30];
        detector.Analyse(x, segments);
        Assert.InRange(PitchSignals.Cents(segments[0], hz), -50.0, 50.0);
    }

    [Theory]
    [InlineData(82.4)]
    [InlineData(110.0)]
    public void ALowNoteIsNotReadAsAHarmonicBeforeItsPeriodsArrive(double hz)
    {
        const int rate = 44100;
        var x = PitchSignals.Fading(hz, rate, 0.5, 3, 0.3, 1, 0.6, 0.4, 0.2);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[30];
        detector.Analyse(x, segments);
        Assert.All(segments[..5], f => Assert.True(f == 0 || Math.Abs(PitchSignals.Cents(f, hz)) <= 50, $"{f} Hz for {hz} Hz"));
    }

    // Pink noise alone now and then lines up into a faint period for a segment (12 % of segments
    // read as a pitch), and into the same one two segments running (1.7 %); a pitch that neither
    // follows an onset nor goes on from a reported reading, or from two held back, must be
    // clearer than that.
    [Theory]
    [InlineData(44100, 1, -30.0)]
    [InlineData(48000, 2, -30.0)]
    [InlineData(44100, 3, -50.0)]
    [InlineData(48000, 4, -50.0)]
    public void PinkNoiseAloneHasNoPitch(int rate, int seed, double dbfs)
    {
        var x = Noise.Pink(10 * rate, seed);
        float gain = (float)(Math.Pow(10, dbfs / 20) / Math.Sqrt(PitchSignals.MeanSquare(x)));
        for (int i = 0; i < x.Length; i++)
            x[i] *= gain;
        AssertAtMostAShareHasAPitch(x, rate, 0.01);
    }

    // Noise that starts from silence has no pitch at its onset either.
    [Theory]
    [InlineData(44100, 5)]
    [InlineData(48000, 6)]
    public void NoiseStartingFromSilenceHasNoPitch(int rate, int seed)
    {
        var rng = new Random(seed);
        var x = new float[rate];
        for (int i = rate / 3; i < x.Length; i++)
            x[i] = (float)(0.3 * (rng.NextDouble() - 0.5));
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[60];
        int n = detector.Analyse(x, segments);
        Assert.Equal("", string.Join(" ", Enumerable.Range(0, n).Where(k => segments[k] > 0).Select(k => $"{k}:{segments[k]}")));
    }

    [Fact]
    public void WhiteNoiseHasNoPitch()
    {
        var rng = new Random(7);
        var x = new float[44100];
        for (int i = 0; i < x.Length; i++)
            x[i] = (float)(rng.NextDouble() - 0.5);
        var detector = new PitchDetector { SampleRate = 44100 };
        var segments = new float[60];
        int n = detector.Analyse(x, segments);
        Assert.True(segments[..n].Count(f => f > 0) <= n / 10, "noise reported as pitched in most segments");
    }

    [CorpusTheory]
    [InlineData("iso44k/fluidr3-nylon-040.wav", 82.371)]
    [InlineData("iso44k/fluidr3-steel-040.wav", 82.3)]
    [InlineData("iso48k/freepats-clean-045.wav", 110.464)]
    [InlineData("iso44k/fluidr3-steel-064.wav", 329.4)]
    [InlineData("iso48k/timgm6mb-nylon-088.wav", 1320.1)]
    [InlineData("iso44k/fluidr3-nylon-088.wav", 1317.526)]
    public void CorpusNotesStayWithinFiftyCents(string file, double hz)
    {
        var wav = WavFile.Read(RepoPaths.Corpus(file));
        var detector = new PitchDetector { SampleRate = wav.SampleRate };
        var segments = new float[100];
        int n = detector.Analyse(wav.Channel(), segments);
        // Segment k ends at (k + 1) / 50 s; score the held part of the note, 0.1 s to 1.45 s.
        for (int k = 6; k < 72; k++)
            Assert.InRange(PitchSignals.Cents(segments[k], hz), -50.0, 50.0);
        Assert.True(n >= 79);
    }

    [Theory]
    [InlineData(110.0, 220.0)]
    [InlineData(330.0, 660.0)]
    [InlineData(660.0, 330.0)]
    public void PitchFollowsAnOctaveChangeWithoutAGap(double first, double second)
    {
        const int rate = 48000;
        var a = PitchSignals.Tone(first, rate, 1.0, 1.0, 0.5, 0.3);
        var b = PitchSignals.Tone(second, rate, 1.0, 1.0, 0.5, 0.3);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[100];
        detector.Analyse([.. a, .. b], segments);
        Assert.InRange(PitchSignals.Cents(segments[45], first), -50.0, 50.0);
        // The window spans two segments, so the third after the change holds the new note only.
        for (int k = 53; k < 100; k++)
            Assert.InRange(PitchSignals.Cents(segments[k], second), -50.0, 50.0);
    }

    // A high note fading into white noise 10 dB below it (over the whole note), some 45 dB down
    // at its end: from half-way on it read as no pitch once its window no longer showed it
    // clearly (48 to 51 of 72 segments right). Over the last two windows it still shows.
    [Theory]
    [InlineData(987.8, 44100, 4)]
    [InlineData(1174.7, 44100, 1)]
    [InlineData(1318.5, 48000, 4)]
    public void AHighNoteFadingIntoWhiteNoiseIsHeldLonger(double hz, int rate, int seed)
    {
        var x = PitchSignals.Fading(hz, rate, 1.5, 3.5, 1, 0.5, 0.3, 0.2);
        PitchSignals.AddWhite(x, 10, seed);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[100];
        int n = detector.Analyse(x, segments);
        int within = segments[3..n].Count(f => Math.Abs(PitchSignals.Cents(f, hz)) <= 50);
        Assert.True(within >= 0.75 * (n - 3), $"{within} of {n - 3} segments within 50 cents");
    }

    [Theory]
    [InlineData(110.0)]
    [InlineData(330.0)]
    [InlineData(800.0)]
    [InlineData(1200.0)]
    public void PitchEndsWithTheToneWhenNoiseGoesOn(double hz)
    {
        const int rate = 48000;
        var tone = PitchSignals.Tone(hz, rate, 1.0, 1.0, 0.5);
        var rng = new Random(3);
        var x = new float[3 * rate];
        for (int i = 0; i < x.Length; i++)
            x[i] = (float)(0.1 * (rng.NextDouble() * 2 - 1)) + (i < tone.Length ? 0.2f * tone[i] : 0f);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[150];
        int n = detector.Analyse(x, segments);
        Assert.InRange(PitchSignals.Cents(segments[40], hz), -50.0, 50.0);
        // Two segments after the tone the window holds noise only.
        Assert.All(segments[52..n], f => Assert.Equal(0f, f));
    }

    [CorpusTheory]
    [InlineData("iso44k/fluidr3-nylon-085.wav", 1107.9, 45)]
    [InlineData("iso44k/fluidr3-steel-072.wav", 523.5, 48)] // the fading tail is where noise wins
    [InlineData("iso44k/fluidr3-nylon-063.wav", 310.9, 58)] // noise ripples near 1 kHz must not win
    [InlineData("iso44k/fluidr3-nylon-064.wav", 329.4, 60)]
    public void NotesInWhiteNoiseTenDecibelsDownKeepTheirPitch(string file, double hz, int least)
    {
        var wav = WavFile.Read(RepoPaths.Corpus(file));
        var x = wav.Channel();
        double note = 0;
        int from = (int)(0.06 * wav.SampleRate), to = (int)(1.48 * wav.SampleRate);
        for (int i = from; i < to; i++)
            note += (double)x[i] * x[i];
        // Uniform noise of this spread has a mean square of spread^2 / 12.
        double spread = Math.Sqrt(12 * note / (to - from) / 10);
        var rng = new Random(11);
        for (int i = 0; i < x.Length; i++)
            x[i] += (float)(spread * (rng.NextDouble() - 0.5));
        var detector = new PitchDetector { SampleRate = wav.SampleRate };
        var segments = new float[100];
        detector.Analyse(x, segments);
        int within = 0;
        for (int k = 6; k < 72; k++)
            if (Math.Abs(PitchSignals.Cents(segments[k], hz)) <= 50)
                within++;
        Assert.True(within >= least, $"{within} of 66 segments within 50 cents");
    }

    [CorpusTheory]
    [InlineData("iso48k/freepats-clean-073.wav", 554.6, 60.0, 20.0, 0.0)]
    [InlineData("iso48k/freepats-clean-055.wav", 196.308, 60.0, 10.0, 0.2)]
    [InlineData("iso44k/fluidr3-steel-045.wav", 110.096, 50.0, 10.0, 0.0)]
    public void MainsHumDoesNotTakeOverACorpusNote(string file, double hz, double line, double snr, double drift)
    {
        var wav = WavFile.Read(RepoPaths.Corpus(file));
        var x = wav.Channel();
        // The line and its 2nd and 3rd harmonics, snr dB below the note's held part, from the first sample on.
        var hum = MainsHum.Generate(x.Length, wav.SampleRate, line, [1, 0.5, 0.3], drift);
        double note = 0, noise = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / wav.SampleRate;
            if (t >= 0.06 && t <= 1.48)
            {
                note += (double)x[i] * x[i];
                noise += (double)hum[i] * hum[i];
            }
        }
        double gain = Math.Sqrt(note / noise / Math.Pow(10, snr / 10));
        for (int i = 0; i < x.Length; i++)
            x[i] = (float)(x[i] + gain * hum[i]);
        var detector = new PitchDetector { SampleRate = wav.SampleRate };
        var segments = new float[100];
        detector.Analyse(x, segments);
        for (int k = 6; k < 72; k++)
            Assert.InRange(PitchSignals.Cents(segments[k], hz), -50.0, 50.0);
    }

    // Hum 10 dB below a generated note, at the line frequency or drifting, from the first sample
    // on: the note read as the hum, or an octave below, for most of its length.
    [Theory]
    [InlineData(98.0, 60.0, 0.0)]
    [InlineData(196.0, 60.0, 0.2)]
    [InlineData(246.9, 50.0, 0.2)]
    [InlineData(329.6, 50.0, 0.0)]
    public void NotesTenDecibelsAboveMainsHumKeepTheirPitch(double hz, double line, double drift)
    {
        const int rate = 48000;
        var x = PitchSignals.Fading(hz, rate, 1.5, 1.5, 1, 0.6, 0.4, 0.3, 0.2);
        PitchSignals.AddHum(x, rate, line, 10, drift, [1, 0.5, 0.3]);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[100];
        int n = detector.Analyse(x, segments);
        // From 60 ms into the note on, as the bench scores it.
        Assert.All(segments[4..n], f => Assert.InRange(PitchSignals.Cents(f, hz), -50.0, 50.0));
    }

    // A transformer's hum, strongest at twice the line and reaching its 6th harmonic beyond the
    // notches, took over the tail of a fading note: the line frequency, or a period hum and note
    // share just above it, was read for the rest of the note. Never the hum now, and the note
    // while it is well above the hum.
    [Theory]
    [InlineData(523.3, 60.0, 0.0, 44100)]
    [InlineData(1046.5, 60.0, 0.0, 48000)]
    [InlineData(659.3, 50.0, 0.2, 44100)]
    public void ATransformersHumDoesNotTakeOverAFadingNote(double hz, double line, double drift, int rate)
    {
        var x = PitchSignals.Fading(hz, rate, 1.5, 3, 1, 0.5, 0.3, 0.2);
        PitchSignals.AddHum(x, rate, line, 20, drift);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[100];
        int n = detector.Analyse(x, segments);
        Assert.DoesNotContain(segments[3..n], f => f > 0 && Math.Abs(f / line - 1) <= 0.05);
        Assert.All(segments[3..30], f => Assert.InRange(PitchSignals.Cents(f, hz), -50.0, 50.0));
    }

    // Ten decibels below the note, a transformer's 4th to 6th harmonics, beyond the lower notches,
    // outlasted high notes as they faded: a period the hum and the note share was read (a fifth
    // or a quarter of the pitch), then no pitch. The note, 20 dB down at its end, is read to it now.
    [Theory]
    [InlineData(587.3, 50.0, 0.2, 44100)]
    [InlineData(880.0, 50.0, 0.2, 48000)]
    [InlineData(1174.7, 50.0, 0.2, 44100)]
    [InlineData(740.0, 60.0, 0.0, 48000)]
    public void AFadingHighNoteKeepsItsPitchTenDecibelsAboveATransformersHum(double hz, double line, double drift, int rate)
    {
        var x = PitchSignals.Fading(hz, rate, 1.5, 2.5, 1, 0.5, 0.3, 0.2);
        PitchSignals.AddHum(x, rate, line, 10, drift);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[100];
        int n = detector.Analyse(x, segments);
        int within = segments[3..n].Count(f => Math.Abs(PitchSignals.Cents(f, hz)) <= 50);
        Assert.True(within >= 0.9 * (n - 3), $"{within} of {n - 3} segments within 50 cents");
    }

    // Ten seconds of mains hum alone, at the line frequency or drifting: a trainer must hear no
    // note in it, beyond the first tenth of a second in which the notches settle.
    [Theory]
    [InlineData(50.0, 0.0, 44100)]
    [InlineData(60.0, 0.0, 48000)]
    [InlineData(50.0, 0.2, 48000)]
    [InlineData(60.0, 0.2, 44100)]
    public void MainsHumAloneHasNoPitch(double line, double drift, int rate)
    {
        var x = MainsHum.Generate(10 * rate, rate, line, [1, 0.5, 0.3], drift);
        for (int i = 0; i < x.Length; i++)
            x[i] *= 0.03f;
        AssertAtMostAShareHasAPitch(x, rate, 0.02);
    }

    // A plucked string whose fundamental dies away well before its second harmonic: the reading
    // went an octave up half-way through the note, or, above 800 Hz, to no pitch.
    [Theory]
    [InlineData(466.2, 44100)]
    [InlineData(659.3, 48000)]
    [InlineData(932.3, 44100)]
    [InlineData(1174.7, 48000)]
    public void AFundamentalFadingBeforeItsSecondHarmonicKeepsThePitch(double hz, int rate)
    {
        var x = new float[(int)(1.5 * rate)];
        double[] amps = [0.6, 1.0, 0.5, 0.4];
        double[] decays = [8.0, 1.2, 3.0, 4.0];
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / rate;
            for (int k = 0; k < amps.Length; k++)
                x[i] += (float)(0.2 * amps[k] * Math.Exp(-decays[k] * t) * Math.Sin(2 * Math.PI * hz * (k + 1) * t + k));
        }
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[100];
        int n = detector.Analyse(x, segments);
        Assert.All(segments[3..n], f => Assert.InRange(PitchSignals.Cents(f, hz), -50.0, 50.0));
    }

    // Each row is the small case that made one rule of the pitch choice necessary: with that rule
    // switched off, the row falls below its count.
    public static TheoryData<string, int, double, double, double[], double, double, int, int> TunedRuleCases => new()
    {
        // A period above the range must be nearly as clear as the strongest peak, so the noise
        // ripple at half the period of a high note does not silence it.
        { "above the range", 48000, 1318.5, 2, [0.2, 1, 0.6, 0.4, 0.2], 5, 0, 1, 60 },
        // Well below the strongest peak, a shorter period must divide it: a noise ripple at a
        // short lag stands in no such relation to the note.
        { "divides", 48000, 146.8, 2, [0.2, 1, 0.6, 0.4, 0.2], 5, 0, 1, 56 },
        // ... and the coarse function must stay high at each multiple in between.
        { "repeats within", 48000, 659.3, 2, [0.2, 1, 0.6, 0.4, 0.2], 5, 0, 1, 53 },
        // A shorter period close to the strongest peak wins without dividing it: hum can put the
        // strongest peak at the line period, which no note period divides.
        { "hum period", 48000, 196, 0, [1, 0.5, 0.3], 0, 10, 1, 35 },
        // When the strongest coarse peak is not clear at the full rate, the other peaks are measured.
        { "other peaks", 44100, 1205.8, 3, [1, 0.6, 0.4, 0.3, 0.2], 6, 0, 1, 51 },
        // A peak at the previous period may fall a little below the clarity bar: a fading note in noise.
        { "held period", 44100, 87.3, 3, [0.05, 1, 0.8, 0.5, 0.3, 0.2], 10, 0, 1, 60 },
        // While the strongest peak continues the previous period, noise does not flip the note up an octave.
        { "held octave", 44100, 98, 3, [0.2, 1, 0.6, 0.4, 0.2], 15, 0, 1, 65 },
    };

    [Theory]
    [MemberData(nameof(TunedRuleCases))]
    public void EachTunedRuleKeepsTheCaseThatMotivatedIt(string rule, int rate, double hz, double decay, double[] harmonics,
        double whiteSnr, double humSnr, int seed, int least)
    {
        var x = PitchSignals.Fading(hz, rate, 1.5, decay, harmonics);
        if (whiteSnr > 0)
            PitchSignals.AddWhite(x, whiteSnr, seed);
        if (humSnr > 0)
            PitchSignals.AddHum(x, rate, 60, humSnr);
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[100];
        int n = detector.Analyse(x, segments);
        int within = segments[3..n].Count(f => f > 0 && Math.Abs(PitchSignals.Cents(f, hz)) <= 50);
        Assert.True(within >= least, $"{rule}: {within} of {n - 3} segments within 50 cents, at least {least} expected");
    }

    [Theory]
    [InlineData(44100, new[] { 1 })]
    [InlineData(44100, new[] { 881, 883 })]
    [InlineData(48000, new[] { 4800 })]
    [InlineData(48000, new[] { 7, 1000, 13, 960, 2500 })]
    [InlineData(11025, new[] { 220, 221, 3 })] // segments of 220.5 samples
    public void BlocksOfAnySizeMakeOneContinuingSignal(int rate, int[] sizes)
    {
        var x = PitchSignals.Tone(146.8, rate, 0.4, 1.0, 0.5, 0.25);
        for (int i = x.Length / 2; i < x.Length; i++)
            x[i] *= 0.3f; // a change mid-way, so a misplaced sample would show
        var whole = new PitchDetector { SampleRate = rate };
        var expected = new float[40];
        int total = whole.Analyse(x, expected);

        var pieces = new PitchDetector { SampleRate = rate };
        var got = PitchSignals.InPieces(pieces, x, sizes, 40);
        Assert.Equal(expected[..total], got);
        Assert.Equal(whole.LastFrequency, pieces.LastFrequency);
        Assert.Equal(whole.SegmentCount, pieces.SegmentCount);
    }

    [Fact]
    public void TheArrayOverloadReportsTheNewestSegmentOfABlock()
    {
        var x = PitchSignals.Tone(220, 48000, 0.3);
        var y = PitchSignals.Tone(330, 48000, 0.3);
        var detector = new PitchDetector { SampleRate = 48000 };
        detector.Analyse(x);
        detector.Analyse(y);
        Assert.Equal(64, detector.LastMidiNote);
        Assert.Equal(30, detector.SegmentCount);
    }

    [Fact]
    public void AnalysingFrameBlocksAllocatesNothing()
    {
        const int rate = 48000, block = 4800;
        var x = PitchSignals.Tone(110, rate, 2.0, 0.5, 1.0, 0.5);
        var detector = new PitchDetector { SampleRate = rate };
        var data = new float[block];
        void Frame(int f)
        {
            // The newest 100 ms, as the game copies it every 1/60 s.
            int end = block + f * rate / 60 % (x.Length - block);
            Array.Copy(x, end - block, data, 0, block);
            detector.Analyse(data);
            _ = detector.LastMidiNote;
        }
        for (int f = 0; f < 20; f++)
            Frame(f);
        int next = 20;
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int end = next + 30; next < end; next++)
                Frame(next);
        }));
        Assert.Equal(45, detector.LastMidiNote);
    }

    [Fact]
    public void AnalysingWithoutASampleRateIsRefused()
    {
        var detector = new PitchDetector();
        Assert.Throws<InvalidOperationException>(() => detector.Analyse(new float[10]));
        Assert.Throws<ArgumentOutOfRangeException>(() => detector.SampleRate = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => detector.SampleRate = -44100);
    }

    [Fact]
    public void ANonFiniteSampleReadsAsSilenceAndDoesNotStick()
    {
        var detector = new PitchDetector { SampleRate = 44100 };
        var x = PitchSignals.Tone(220, 44100, 0.2);
        x[3000] = float.NaN;
        detector.Analyse(x.AsSpan(0, 3528));
        Assert.Equal(57, detector.LastMidiNote);
        detector.Analyse(PitchSignals.Tone(220, 44100, 0.2));
        Assert.Equal(57, detector.LastMidiNote);
    }

    // A clip with no note in it: at most the given share of its segments may report a pitch.
    private static void AssertAtMostAShareHasAPitch(float[] x, int rate, double share)
    {
        var detector = new PitchDetector { SampleRate = rate };
        var segments = new float[600];
        int n = detector.Analyse(x, segments);
        int pitched = segments[..n].Count(f => f > 0);
        Assert.True(pitched <= share * n, $"{pitched} of {n} segments report a pitch");
    }
}
