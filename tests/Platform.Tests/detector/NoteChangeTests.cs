using Fretline.Platform.Audio;
using Fretline.Platform.Detector;

namespace Fretline.Tests.Detector;

/// <summary>One plucked string stopped as the next is plucked, read once a frame as the game reads it.</summary>
public class NoteChangeTests
{
    // Cut off by the next note, the window's head of the note before read an octave up (C4 read
    // as C5 as F4 began), or, near an onset, the note before was looked for over the longer
    // stretch and read again: a third note, which the board took for one that was due.
    [Theory]
    [InlineData(261.63, 349.23)] // C4 to F4, as the arpeggio study played a semitone up plays them
    [InlineData(349.23, 261.63)]
    [InlineData(110.0, 116.54)] // a semitone up
    [InlineData(196.0, 185.0)] // a semitone down
    [InlineData(329.63, 659.26)] // an octave up
    [InlineData(146.83, 220.0)]
    public void ANoteChangeReadsOnlyTheTwoNotes(double first, double second)
    {
        const int rate = 48000, each = rate * 3 / 4, fade = rate / 200;
        var x = new float[2 * each];
        for (int k = 0; k < 2; k++)
        {
            var clip = AudioClip.PluckedString("string", (float)(k == 0 ? first : second), 1.5f, rate);
            var one = new float[clip.Samples];
            clip.GetData(one, 0);
            // Each rings for 0.75 s; the first is stopped as the second is plucked, with a 5 ms fade.
            for (int i = 0; i < each; i++)
                x[k * each + i] = 0.6f * one[i] * (k == 0 && i >= each - fade ? (each - i) / (float)fade : 1);
        }
        var detector = new PitchDetector { SampleRate = rate };
        var block = new float[rate / 10];
        var wrong = new List<string>();
        for (long frame = 1; frame * rate / 60 <= x.Length; frame++)
        {
            int end = (int)(frame * rate / 60), from = Math.Max(0, end - block.Length);
            Array.Clear(block);
            Array.Copy(x, from, block, block.Length - (end - from), end - from);
            detector.Analyse(block);
            float f = detector.LastFrequency;
            if (f > 0 && Math.Abs(PitchSignals.Cents(f, first)) > 50 && Math.Abs(PitchSignals.Cents(f, second)) > 50)
                wrong.Add($"{(double)end / rate:0.000} s: {f:0.0} Hz");
        }
        Assert.True(wrong.Count == 0, string.Join(", ", wrong));
    }
}
