/*
 * Builds a score of eight chords, runs it once with no microphone to learn when its notes are due,
 * then renders a strummed recording to that schedule and runs the score again with the recording
 * as microphone input. The "Hit:" and "Missed:" lines of the second run are counted against the
 * number of notes written. The recording lines up only if its start matches the moment the board
 * begins to listen, so the load frame is measured first.
 */
using System.Globalization;
using System.Text;
using Fretline.Platform.Audio;
using Fretline.Tests.Support;

namespace Fretline.Tests.Board;

/// <summary>A song of strummed chords played to the board through a recording made here: every string of each chord is judged on its own.</summary>
public sealed class StrummedSongTests : IDisposable
{
    private const string ListenCaption = "Press and start tuning pitches!";

    // One chord a measure, a whole note each, at 60 bpm.
    private static readonly ChordShape[] Chords = [.. ChordShape.Set.Take(8)];

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-strums-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Writes the score with single quotes, turned into double quotes at the end. Measure 1 carries
    /// only the tempo and stays out of the timeline, which runs over measures 2 to 9, one per
    /// chord.
    /// </summary>
    private static string Song()
    {
        var notes = new StringBuilder();
        var measures = new StringBuilder();
        var left = new StringBuilder();
        var id = 0;
        for (var m = 0; m < Chords.Length; m++)
        {
            var ids = new List<string>();
            var played = Chords[m].Notes();
            for (var k = 0; k < played.Length; k++)
            {
                id++;
                var (pitch, s, fret) = (played[k].Pitch, played[k].String, played[k].Fret);
                // Notes of time 0 sound together with the note after them, so only the chord's
                // last note carries the four beats; at 60 bpm the next chord follows 4 s later.
                var time = k == played.Length - 1 ? "4" : "0";
                // An open string has no left-hand entry: its list stays empty, and only its
                // right-hand string tells what is played.
                var hand = fret > 0 ? $"'{id}'" : "";
                notes.Append(CultureInfo.InvariantCulture, $"{(id > 1 ? "," : "")}'{id}':{{'time':{time},'leftHand':[{hand}],'rightHand':['{s}']}}");
                if (fret > 0)
                    left.Append(CultureInfo.InvariantCulture, $"{(left.Length > 0 ? "," : "")}'{id}':{{'pitch':{{'{s}':'{pitch.Name}'}},'fret':{fret},'string':{s}}}");
                ids.Add($"'{id}'");
            }
            measures.Append(CultureInfo.InvariantCulture, $",'{m + 2}':{{'notes':[{string.Join(',', ids)}]}}");
        }
        var timeline = string.Join(',', Enumerable.Range(2, Chords.Length).Select(static m => $"'{m}'"));
        return ("{'score':{'infos':{'title':'Strums'},'timeline':[" + timeline + "],'measure':{'1':{'bpm':'60','beat':'4','notes':[]}" + measures + "}," +
            "'note':{" + notes + "},'rightHand':{" + string.Join(',', Enumerable.Range(1, 6).Select(static s => $"'{s}':{{'string':{s}}}")) + "}," +
            "'leftHand':{" + left + "}}}").Replace('\'', '"');
    }

    // The frame at whose end the board loads: the first run of that many frames that says so.
    private static int LoadFrame(string[] start)
    {
        // Starts the program afresh with one frame more each time, so the first run that logs the
        // load gives the exact frame.
        for (var frames = 1; frames < 120; frames++)
        {
            if (Fretline.Run([.. start, "--frames", $"{frames}"]).Lines.Contains("Scene loaded: Board (3)"))
                return frames;
        }
        throw new InvalidOperationException("the board never loaded");
    }

    // Each chord strummed down, 50 ms after its markers reach the line, on the recording's own clock; shifted by semitones when asked.
    private static string Record(string path, IReadOnlyList<DueSchedule.Due> due, double recordingStart, int semitones)
    {
        var guitar = GuitarSound.All[0];
        var rng = new Random(7);
        var plucks = new List<PluckedNote>();
        // The notes of a chord share one due time, so the distinct times are the strums; the count
        // check keeps strum i paired with chord i.
        var strums = due.Select(static d => d.Seconds).Distinct().Order().ToList();
        Assert.Equal(Chords.Length, strums.Count);
        for (var i = 0; i < strums.Count; i++)
        {
            // A "Due:" line comes 0.4 s before the marker reaches the line, hence the 0.4 besides
            // the 0.05 of lateness. The strum ends 3.5 s later, before the next one 4 s on.
            var at = strums[i] + 0.4 + 0.05 - recordingStart;
            Strummer.Strum(plucks, Chords[i].Shifted(semitones), at, at + 3.5, down: true, spread: 0.03, level: 0.5, rng);
        }
        var samples = GuitarSynth.Render(guitar, plucks, 440, strums[^1] + 4 - recordingStart, seed: 7);
        WavWriter.Write(path, samples, guitar.Rate);
        return path;
    }

    [Theory]
    [InlineData(0, 0.95, 1.0)]
    [InlineData(2, 0.0, 0.05)]
    public void Every_string_of_a_strummed_chord_is_credited_on_its_own_and_a_wrong_chord_is_not(int semitones, double least, double most)
    {
        var song = Path.Combine(_folder, "strums.json");
        File.WriteAllText(song, Song());
        string[] start = ["--headless", "--song", song];
        // 2400 frames are 40 s, enough for 32 s of chords and the lead-in. The second run uses the
        // same count, so both reach the song's end.
        var silent = Fretline.Run([.. start, "--frames", "2400"]);
        var due = DueSchedule.Read(silent.Lines);
        var notes = Chords.Sum(static c => c.Notes().Length);
        Assert.Equal(notes, due.Count);
        var load = LoadFrame(start);
        var listen = load + 5;
        // The recording's clock starts 4 frames after the load: with a load in frame 3 the click
        // is in frame 8, and (8 - 3 - 1) / 60 is about 0.067 s.
        var wav = Record(Path.Combine(_folder, "strums.wav"), due, (listen - load - 1) / 60.0, semitones);

        var result = Fretline.Run([.. start, "--frames", "2400", "--mic-file", wav, "--click", $"{ListenCaption}@{listen}"]);

        Assert.True(result.ExitCode == 0, result.Error);
        var hits = result.Lines.Where(static l => l.StartsWith("Hit: ", StringComparison.Ordinal)).ToList();
        var missed = result.Lines.Where(static l => l.StartsWith("Missed: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(notes, hits.Count + missed.Count);
        // Each credited note is named as its "Due:" line names it, with the same time.
        var told = due.Select(static d => $"{d.Pitch} (string {d.String}, fret {d.Fret}) due {d.Seconds.ToString("F2", CultureInfo.InvariantCulture)} s").ToHashSet();
        // A "Hit:" line ends in the note's timing (", +12 ms") after what its "Due:" line says.
        static string Told(string line)
        {
            // Drops the first word and any timing: "Hit: E2 (string 6, fret 0) due 3.60 s, +12 ms"
            // becomes "E2 (string 6, fret 0) due 3.60 s". The last ", " is the one to cut at,
            // since the brackets hold one too.
            var named = line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..];
            return named.EndsWith(" ms", StringComparison.Ordinal) ? named[..named.LastIndexOf(", ", StringComparison.Ordinal)] : named;
        }
        Assert.All(hits.Concat(missed), l => Assert.Contains(Told(l), told));
        var share = hits.Count / (double)notes;
        Assert.True(share >= least && share <= most, $"{hits.Count} of {notes} notes credited at a {semitones} semitone shift: {string.Join(" | ", missed.Take(6))}");
        Assert.Contains($"Song end: {hits.Count}/{notes} notes hit", string.Join('\n', result.Lines));
    }
}
