using Fretline.Platform.Music;
using Fretline.Platform.Audio;

namespace Fretline.Tests.Board;

/// <summary>A player made in the test: the due notes plucked one after another, each when its marker reaches the fret line, as a WAV file.</summary>
internal static class PlayedRiff
{
    public const int Rate = 48000;

    /// <summary>The caption of the board's listen button.</summary>
    public const string ListenCaption = SilentBoardRuns.StartCaption;

    /// <summary>The command line that opens the riff on the board: the Songs scene, its Training button pressed in frame 3.</summary>
    public static string[] Start => SilentBoardRuns.Start("Seven_Nation_Army_12");

    /// <summary>The frequency of a note name such as "F#3", in Hz, in equal temperament from A4 = 440 Hz.</summary>
    public static double Hz(string name) => Pitch.Parse(name).Frequency();

    /// <summary>
    /// Writes the riff, over white noise of the given peak when asked: note k starts <paramref name="lead"/> seconds after it was due, shifted to the recording's own
    /// clock (which starts at <paramref name="recordingStart"/> seconds of the board), and rings until the next one starts.
    /// </summary>
    public static string Write(string path, IReadOnlyList<DueSchedule.Due> due, double recordingStart, double lead, double semitones = 0, float noise = 0)
    {
        var end = due[^1].Seconds + lead - recordingStart + 2;
        var samples = new float[(int)(end * Rate)];
        for (var k = 0; k < due.Count; k++)
        {
            var start = (int)((due[k].Seconds + lead - recordingStart) * Rate);
            var stop = k + 1 < due.Count ? (int)((due[k + 1].Seconds + lead - recordingStart) * Rate) : samples.Length;
            if (start < 0 || stop <= start)
                continue;
            var hz = (float)(Hz(due[k].Pitch) * Math.Pow(2, semitones / 12));
            var pluck = AudioClip.PluckedString(due[k].Pitch, hz, 1.5f, Rate);
            var one = new float[pluck.Samples];
            pluck.GetData(one, 0);
            var length = Math.Min(one.Length, Math.Min(stop, samples.Length) - start);
            // The string is stopped as the next one is plucked, with a short fade so the cut does not click.
            var fade = Math.Min(length, Rate / 200);
            for (var i = 0; i < length; i++)
                samples[start + i] = 0.6f * one[i] * (i >= length - fade ? (length - i) / (float)fade : 1);
        }
        // A room's hiss under the playing, the same on every run.
        var random = new Random(7);
        for (var i = 0; i < samples.Length && noise > 0; i++)
            samples[i] += noise * (float)(random.NextDouble() * 2 - 1);
        WavWriter.Write(path, samples, Rate);
        return path;
    }
}
