/*
 * Checks the calibration by playing the game a recording whose delays are known. Strikes mixes
 * plucks at times taken from the default ClickSchedule plus a delay, Write saves them as a WAV,
 * and Run starts the calibrate scene headless with that file as the microphone. The offset is then
 * read from the printed lines and, where the test needs it, from settings.json in a config folder
 * of the test's own. Both sides must use the same schedule, or the strikes would not line up with
 * the clicks.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Fretline.Game.Practice;
using Fretline.Platform.Audio;

namespace Fretline.Tests.Practice;

// The Calibrate page times strikes recorded by the test, at known delays after its clicks, through the real game.
public sealed partial class CalibrationTests : IDisposable
{
    /// <summary>
    /// Used both for the click that starts the calibration and for the length of the run, so the
    /// two stay in step.
    /// </summary>
    private const int StartFrame = 10;

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-calibrate-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The cases vary delay and pitch together, from the low string to the high one, as the
    /// measured offset must not depend on the note played.
    /// </summary>
    [Theory]
    [InlineData(120, "G3", 196f)]
    [InlineData(120, "low E", 82.41f)]
    [InlineData(35, "high E", 659.26f)]
    public void Strikes_a_known_delay_after_the_clicks_give_that_input_offset_within_10_ms(int delayMs, string name, float hz)
    {
        var schedule = ClickSchedule.Default;
        // The recording starts with the calibration: a strike 'delay' after each of the sixteen clicks.
        var strikes = Enumerable.Range(0, schedule.Strikes).Select(k => schedule.StrikeSeconds(k) + delayMs / 1000.0);
        // The extra second leaves room for the last strike, which comes after its click by the
        // delay.
        var wav = Write($"{name}.wav", Strikes(schedule.EndSeconds + 1, strikes, hz));
        var config = Path.Combine(_folder, "config");

        var result = Run(wav, config, schedule, "--click", $"{Calibrator.StartCaption}@{StartFrame}");

        Assert.True(result.ExitCode == 0, result.Error);
        var line = Assert.Single(result.Lines, static l => l.StartsWith("Calibration: input offset ", StringComparison.Ordinal));
        var offset = int.Parse(OffsetPattern().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);
        // A delay of 120 ms accepts 110 to 130, and 35 ms accepts 25 to 45.
        Assert.InRange(offset, delayMs - 10, delayMs + 10);
        Assert.Contains("from 16 of 16 strikes", line);
        Assert.Equal(16, result.Lines.Count(static l => l.StartsWith("Calibration: strike ", StringComparison.Ordinal)));
        // Kept in the settings and shown in ms.
        Assert.Contains($"\"inputOffsetMs\": {offset}", File.ReadAllText(Path.Combine(config, "settings.json")));
        Assert.Contains($"text: Input offset: {offset} ms", result.Lines);
    }

    [Fact]
    public void Missed_and_doubled_strikes_leave_the_offset_in_place()
    {
        var schedule = ClickSchedule.Default;
        var strikes = new List<double>();
        for (var k = 0; k < schedule.Strikes; k++)
        {
            // Leaving out three strikes gives the 13 of 16 expected below. Bounces follow strikes
            // 1, 5 and 13, as 9 is missing; they must neither raise that count nor pull the offset
            // from 120 towards 270 ms.
            if (k is 3 or 9 or 14)
                continue;
            var at = schedule.StrikeSeconds(k) + 0.120;
            strikes.Add(at);
            // A bounce of the pick 150 ms on, now and then.
            if (k % 4 == 1)
                strikes.Add(at + 0.15);
        }
        var wav = Write("uneven.wav", Strikes(schedule.EndSeconds + 1, strikes, 196f));
        var result = Run(wav, Path.Combine(_folder, "config"), schedule, "--click", $"{Calibrator.StartCaption}@{StartFrame}");

        var line = Assert.Single(result.Lines, static l => l.StartsWith("Calibration: input offset ", StringComparison.Ordinal));
        Assert.InRange(int.Parse(OffsetPattern().Match(line).Groups[1].Value, CultureInfo.InvariantCulture), 110, 130);
        Assert.Contains("from 13 of 16 strikes", line);
    }

    [Fact]
    public void Silence_keeps_the_offset_as_it_was_and_says_why()
    {
        var schedule = ClickSchedule.Default;
        var config = Path.Combine(_folder, "config");
        Directory.CreateDirectory(config);
        // A value is planted beforehand so that the test can tell an offset left alone from one
        // overwritten with 0.
        File.WriteAllText(Path.Combine(config, "settings.json"), "{\"inputOffsetMs\": 77}");
        // A new float array is all zeros, which is silence for the whole schedule.
        var wav = Write("silence.wav", new float[(int)((schedule.EndSeconds + 1) * Plucks.Rate)]);

        var result = Run(wav, config, schedule, "--click", $"{Calibrator.StartCaption}@{StartFrame}");

        Assert.Contains("Calibration: only 0 of 16 strikes heard; the input offset stays as it was", result.Lines);
        Assert.Contains("text: Input offset: 77 ms", result.Lines);
        Assert.Contains("\"inputOffsetMs\": 77", File.ReadAllText(Path.Combine(config, "settings.json")));
    }

    private Fretline.Result Run(string wav, string config, ClickSchedule schedule, params string[] more)
    {
        // The run lasts until 0.3 s past the schedule's end, at 60 frames a second and rounded up.
        // A schedule ending at 9.7 s would give 10 + 600 = 610 frames. Too few frames would end
        // the game before the result is printed.
        var frames = StartFrame + (int)Math.Ceiling((schedule.EndSeconds + 0.3) * 60);
        return Fretline.Run(["--headless", "--scene", "calibrate", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--mic-file", wav,
            "--config-dir", config, "--dump-text", .. more]);
    }

    private string Write(string name, float[] samples)
    {
        var path = Path.Combine(_folder, name);
        WavWriter.Write(path, samples, Plucks.Rate);
        return path;
    }

    // Plucks of a note at the given times, each cutting off the one before, as a hand on the strings does.
    private static float[] Strikes(double seconds, IEnumerable<double> times, float hz)
    {
        var pluck = AudioClip.PluckedString("strike", hz, 1f, Plucks.Rate);
        var one = new float[pluck.Samples];
        pluck.GetData(one, 0);
        var all = new float[(int)(seconds * Plucks.Rate)];
        // Sorting is needed because each strike wipes everything after its start: a later time
        // placed first would be erased by an earlier one.
        foreach (var t in times.Order())
        {
            var at = (int)Math.Round(t * Plucks.Rate);
            // The old note is cleared to the end and not only for the new pluck's length, so no
            // tail of it returns. The start must lie within the recording, or Array.Clear throws.
            Array.Clear(all, at, all.Length - at);
            // A pluck that runs past the end of the recording is cut short there.
            for (var i = 0; i < one.Length && at + i < all.Length; i++)
                all[at + i] = one[i] * 0.7f;
        }
        return all;
    }

    /// <summary>
    /// The optional minus sign lets a negative offset be read as well; from "input offset 120 ms"
    /// it captures 120.
    /// </summary>
    [GeneratedRegex(@"input offset (-?\d+) ms")]
    private static partial Regex OffsetPattern();
}
