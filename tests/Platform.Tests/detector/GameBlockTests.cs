using Fretline.Platform.Detector;

namespace Fretline.Tests.Detector;

/// <summary>The blocks the game hands over: the newest 100 ms of the recording every 1/60 s, overlapping by five sixths.</summary>
public class GameBlockTests
{
    // Taken as a continuing signal, each block jumped 83 ms back at its start, and the line
    // notches rang on every jump: a note in 50 Hz hum lost its pitch to the ringing. The samples
    // a block repeats are now taken once, so every frame reads what the streamed signal reads up
    // to the same sample: the segments it completes, and the window ending with its last sample,
    // read ahead of its segment.
    [Theory]
    [InlineData(44100, 196.0, 50.0, 0.2)]
    [InlineData(48000, 329.6, 50.0, 0.0)]
    [InlineData(44100, 110.0, 60.0, 0.0)]
    [InlineData(48000, 880.0, 60.0, 0.2)]
    public void OverlappingBlocksReadAsTheStreamedSignal(int rate, double hz, double line, double drift)
    {
        var x = PitchSignals.Fading(hz, rate, 1.5, 2, 1, 0.6, 0.4, 0.3, 0.2);
        PitchSignals.AddHum(x, rate, line, 10, drift);
        // The first block reaches back into the silence before the recording.
        int lead = rate / 10 - rate / 60;
        var padded = new float[lead + x.Length];
        x.CopyTo(padded, lead);
        var streamed = new PitchDetector { SampleRate = rate };
        int given = 0;

        var detector = new PitchDetector { SampleRate = rate };
        var block = new float[rate / 10];
        int frames = 0, withPitch = 0;
        for (long frame = 1; frame * rate / 60 <= x.Length; frame++, frames++)
        {
            int end = (int)(frame * rate / 60);
            Array.Clear(block);
            int from = Math.Max(0, end - block.Length);
            Array.Copy(x, from, block, block.Length - (end - from), end - from);
            detector.Analyse(block);
            streamed.Analyse(padded.AsSpan(given, lead + end - given));
            given = lead + end;
            Assert.Equal(streamed.SegmentCount, detector.SegmentCount);
            Assert.Equal((long)(lead + end) * PitchDetector.SegmentsPerSecond / rate, detector.SegmentCount);
            Assert.Equal(streamed.LastFrequency, detector.LastFrequency);
            if (detector.LastFrequency > 0)
                withPitch++;
        }
        Assert.True(withPitch > frames * 9 / 10, $"{withPitch} of {frames} frames with a pitch");
    }

    // Reading ahead leaves the segments as they were: a listener that reads every frame gets the
    // same segments as one that hands over whole segments. A note fading into noise, and pink
    // noise alone, whose faint periods the last stage holds back or lets through by the readings
    // before them.
    [Theory]
    [InlineData(48000, 146.8)]
    [InlineData(44100, 659.3)]
    [InlineData(44100, 0.0)]
    public void ReadingAheadLeavesTheSegmentsAsTheyWere(int rate, double hz)
    {
        float[] x;
        if (hz > 0)
        {
            x = PitchSignals.Fading(hz, rate, 1.5, 2, 1, 0.6, 0.4, 0.3, 0.2);
            PitchSignals.AddWhite(x, 10, 5);
        }
        else
        {
            x = Noise.Pink(5 * rate, 1);
            for (int i = 0; i < x.Length; i++)
                x[i] *= 0.03f;
        }
        var whole = new PitchDetector { SampleRate = rate };
        var expected = new float[260];
        int total = whole.Analyse(x, expected);

        var got = PitchSignals.InPieces(new PitchDetector { SampleRate = rate }, x, [rate / 60], 4);
        Assert.Equal(expected[..total], got);
    }

    // A block that merely starts with the last samples given, or holds the same few values (a
    // quiet 16-bit recording), is a continuing signal, not a repeat. (A signal that repeats
    // itself exactly, a synthetic tone of a whole number of periods in some thousand samples,
    // would be taken as overlapping blocks: its pitch is the same.)
    [Fact]
    public void AContinuingBlockIsTakenWhole()
    {
        const int rate = 48000;
        var detector = new PitchDetector { SampleRate = rate };
        var quiet = PitchSignals.Tone(220, rate, 0.5);
        PitchSignals.AddWhite(quiet, 30, 7);
        for (int i = 0; i < quiet.Length; i++)
            quiet[i] = MathF.Round(quiet[i] * 40) / 32768f;
        var block = new float[4800];
        for (int at = 0; at + block.Length <= quiet.Length; at += block.Length)
        {
            Array.Copy(quiet, at, block, 0, block.Length);
            detector.Analyse(block);
        }
        Assert.Equal(quiet.Length / block.Length * 5, detector.SegmentCount);
    }
}
