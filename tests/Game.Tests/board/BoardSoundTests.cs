using System.Text.RegularExpressions;
using Fretline.Game.Board;
using Fretline.Game.SceneFlow;
using Fretline.Platform.Music;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

/// <summary>The built-in songs played on the whole board, every string's sound heard from its audio source and set against the note its marker showed.</summary>
public sealed partial class BoardSoundTests : IDisposable
{
    // The sound is measured this many frames after the string was plucked (50 ms), well before the next note on the same string.
    private const int Settle = 3;

    private readonly BoardRun _run = new();

    public void Dispose() => _run.Dispose();

    [GeneratedRegex(@"^Due: (\S+) \(string (\d), fret (\d+)\) at")]
    private static partial Regex DueLine();

    [GeneratedRegex(@"^Sounds: (\S+) \(string (\d), fret (\d+)\)$")]
    private static partial Regex SoundsLine();

    [Theory]
    [InlineData(1, 129)]
    [InlineData(2, 43)]
    public void Every_string_the_board_plucks_is_heard_at_the_note_its_marker_showed(short song, int notes)
    {
        LevelAbstract.lev = song;
        var host = _run.OpenBoard();
        var strings = GameObject.FindObjectsOfType<StringSound>().ToDictionary(static s => s.stringNumber);
        var due = new Queue<(string Note, string String, string Fret)>();
        var waiting = new List<(int Frame, int String, string Note)>();
        var heard = new List<string>();
        var read = 0;
        var output = new float[2048];
        for (var frame = 0; frame < 4800 && heard.Count < notes; frame++)
        {
            host.Step();
            for (; read < _run.Log.Lines.Count; read++)
            {
                var line = _run.Log.Lines[read];
                if (DueLine().Match(line) is { Success: true } d)
                    due.Enqueue((d.Groups[1].Value, d.Groups[2].Value, d.Groups[3].Value));
                else if (SoundsLine().Match(line) is { Success: true } s)
                {
                    // Each sound answers the oldest marker that came due and has not sounded yet.
                    var (note, stringNumber, fret) = due.Dequeue();
                    Assert.Equal((note, stringNumber, fret), (s.Groups[1].Value, s.Groups[2].Value, s.Groups[3].Value));
                    waiting.Add((frame + Settle, int.Parse(stringNumber, System.Globalization.CultureInfo.InvariantCulture), note));
                }
            }
            foreach (var (at, stringNumber, note) in waiting.Where(w => w.Frame == frame).ToList())
            {
                waiting.Remove((at, stringNumber, note));
                strings[stringNumber].GetComponent<Platform.Audio.AudioSource>()!.GetOutputData(output, 0);
                var expected = Pitch.Parse(note);
                var hz = Autocorrelation.Hz(output, 48000, expected.Frequency() * 0.75, expected.Frequency() * 1.33);
                heard.Add(Math.Abs(expected.CentsOf(hz)) <= 3 ? note : $"{note} heard at {hz:F1} Hz");
            }
        }

        Assert.Equal(notes, heard.Count);
        Assert.All(heard, static h => Assert.DoesNotContain("heard at", h, StringComparison.Ordinal));
        Assert.Empty(due);
    }
}
