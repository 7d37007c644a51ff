/*
 * Plays sustained, slowly fading tones to a PitchDetector in small consecutive blocks, as live
 * input would arrive, and requires a pitch close to the true one after each block. One detector
 * serves the whole tone, so its state carries over from block to block.
 */
using Fretline.Platform.Detector;

namespace Fretline.Tests.Detector;

public class SteadyToneTests
{
    // Notes a tuner sustains, some right on the mains harmonics (100, 120, 150, 200, 300 Hz):
    // a hum remover must never mistake a held note for hum.
    [Theory]
    [InlineData(55.0)]
    [InlineData(61.735)]
    [InlineData(82.407)]
    [InlineData(97.999)]
    [InlineData(100.0)]
    [InlineData(110.0)]
    [InlineData(120.5)]
    [InlineData(150.0)]
    [InlineData(196.0)]
    [InlineData(200.0)]
    [InlineData(246.94)]
    [InlineData(300.0)]
    [InlineData(440.0)]
    [InlineData(600.0)]
    [InlineData(900.0)]
    public void A_held_note_keeps_its_pitch_for_seconds(double hz)
    {
        const int rate = 48000;
        var tone = PitchSignals.Tone(hz, rate, 5, 0.5, 0.25, 0.12);
        for (var i = 0; i < tone.Length; i++)
            tone[i] *= (float)Math.Exp(-0.5 * i / rate);
        var detector = new PitchDetector { SampleRate = rate };
        // 800 samples, less than one period of 55 Hz (about 873), so the detector has to join
        // blocks to read the low notes.
        var block = new float[rate / 60];
        var worst = 0.0;
        for (var start = 0; start + block.Length <= tone.Length; start += block.Length)
        {
            Array.Copy(tone, start, block, 0, block.Length);
            detector.Analyse(block);
            // The first 12 blocks, up to 0.2 s, are fed but not judged; the first one checked
            // starts at sample 9600.
            if (start < rate / 5)
                continue;
            Assert.True(detector.LastFrequency > 0, $"{hz} Hz: no pitch at {start / (double)rate:F2} s");
            worst = Math.Max(worst, Math.Abs(PitchSignals.Cents(detector.LastFrequency, hz)));
        }
        Assert.True(worst < 3, $"{hz} Hz: {worst:F2} cents off at worst");
    }
}
