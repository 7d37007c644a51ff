/*
 * Runs tab, MusicXML and MIDI song files through the song picker and checks the score text that
 * reaches the board scene. A test takes a file from its temporary folder or the shared set, builds
 * a PickerRig, hands over the path by dialog, drop or kept entry, and steps frames until the
 * picker rests. The outcome is read from the statics LevelAbstract.lev and
 * CanvasSampleOpenFileTextMultiple.ClientJson, from what the board noted on waking, and from the
 * label and log. The rig's constructor resets those statics, so it has to run before the picker is
 * driven. Expected scores come from calling the reader and converter directly.
 */
using Fretline.Game.Import;
using Fretline.Game.Library;
using Fretline.Game.SceneFlow;
using Fretline.Game.Score;
using Fretline.Platform.Files;

namespace Fretline.Tests.SceneFlow;

public sealed class PickerSongFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder or the song library kept under it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-picker-tabs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, byte[] bytes) => FolderFiles.Write(_folder, name, bytes);

    // Each format's fixture under the name a player's file of that format has.
    public static TheoryData<string, string> Formats => new()
    {
        { "gp3", "riff.gp3" },
        { "gp4", "riff.gp4" },
        { "gp5", "Riff (live).GP5" },
        { "gpx compressed", "riff.gpx" },
        { "gp", "riff.gp" },
        { "musicxml", "riff.musicxml" },
        { "mxl", "riff.mxl" },
        { "mid", "riff.mid" },
    };

    /// <summary>
    /// Single throws when no fixture, or more than one, has this format, so a misspelt format name
    /// fails at once.
    /// </summary>
    private static byte[] Fixture(string format) => TabFixtures.All().Single(f => f.Format == format).Bytes;

    // What fretline import writes for the file: the picker must hand the board exactly that.
    private static string Imported(byte[] bytes)
    {
        var song = SongFile.Read(bytes);
        // DefaultTrack may give null, and then .Value throws; only songs with a default track can
        // be passed in.
        return ScoreText.Write(ScoreConversion.ToScore(song, Performance.Of(song, SongFile.DefaultTrack(song)!.Value)));
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_song_file_is_converted_in_the_background_and_handed_to_the_board_as_a_picked_score(string format, string name)
    {
        var bytes = Fixture(format);
        var path = Write(name, bytes);
        using var rig = new PickerRig();
        // The answer is queued before the click because the scripted dialog takes it at the moment
        // it is opened; with an empty queue the request would stay open and the picker busy.
        rig.Dialog.Answers.Enqueue(path);
        rig.Click();
        rig.Settle();

        var text = Imported(bytes);
        Assert.Equal(text, CanvasSampleOpenFileTextMultiple.ClientJson);
        // The rig starts lev at 2 and WokeWithLev at -1, so a 3 here shows that the picker had set
        // the level before the board woke, not after.
        Assert.Equal(3, PickerRig.WokeWithLev);
        Assert.Equal(text, PickerRig.WokeWithText);
        Assert.Equal(1, rig.Scene);
        // The board can play it: it reads and plans without an error.
        var plan = SongPlanner.Plan(ScoreJson.FromJson(text)?.score, 24);
        Assert.Null(plan.Error);
        // The log has the score once, as for a picked score, and the track it came from.
        Assert.Equal(1, rig.LogCount(PickerText.Bounded(text, PickerText.MaxLoggedChars)));
        Assert.Single(rig.World.Log, l => l.StartsWith($"Song file: {name}, track 0 (", StringComparison.Ordinal));
        // The label tells of the song, not its score text.
        Assert.DoesNotContain("{", rig.Output.Text, StringComparison.Ordinal);
        Assert.Contains("Track 0", rig.Output.Text, StringComparison.Ordinal);
        // The text loader was never asked: a song file takes the reader's way, and only the
        // converted score is handed on.
        Assert.Empty(rig.Loader.Addresses);
    }

    // (what is wrong, the file's name, its bytes, words the message must hold).
    public static TheoryData<string, string, byte[], string> Damaged => new()
    {
        { "cut short", "cut.gp5", Fixture("gp5")[..200], "the file ends too early" },
        { "random bytes", "noise.gp4", [.. Enumerable.Range(0, 3000).Select(static i => (byte)((i * 7919) % 251))], "this is not a Guitar Pro, MusicXML or MIDI file" },
        { "a MIDI header only", "header.mid", Fixture("mid")[..14], "MIDI" },
        { "XML that is no score", "page.xml", "<?xml version=\"1.0\"?><html/>"u8.ToArray(), "not a MusicXML score" },
        { "empty", "empty.gp", [], "the file is empty" },
        { "drums only", "drums.gp5", GuitarProBytes.Write(5, 120, "Drums", [new GuitarProBytes.Track("Kit", [64, 59, 55, 50, 45, 40], TabFixtures.Riff, Percussion: true)]), "no track of it can be played on the board" },
    };

    /// <summary>
    /// Each row must fail for its own reason, which is why the expected words differ. The MIDI row
    /// keeps 14 bytes, the length of a standard header chunk, so no track follows it; the drums row
    /// is a well-formed file that reads without error but leaves nothing to play.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_song_file_that_cannot_be_read_gives_one_message_and_the_song_before_stays(string what, string name, byte[] bytes, string reason)
    {
        // Only labels the case in the test's name.
        _ = what;
        var path = Write(name, bytes);
        using var rig = new PickerRig();
        rig.World.Engine.Input.DroppedFiles.Add(path);
        // The picker has to see the drop in a frame of its own first. Settle loops only while the
        // picker is busy, so called straight after the drop it would step once and return before
        // the read had ended.
        rig.World.Step();
        rig.Settle();
        // Extra frames give a late scene change or a second message the chance to show up before
        // the checks.
        rig.World.Step(3);

        Assert.Equal(0, rig.Scene);
        Assert.Equal(2, LevelAbstract.lev);
        Assert.Equal(PickerRig.PreviousSong, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.StartsWith("Could not open the song: ", rig.Output.Text, StringComparison.Ordinal);
        // The label breaks a long message into lines, so the breaks are turned back into blanks
        // before the words are sought; the log below is searched as it is.
        Assert.Contains(reason, rig.Output.Text.Replace('\n', ' '), StringComparison.Ordinal);
        Assert.Equal(rig.Picker.errorColor, rig.Output.Color);
        var logged = Assert.Single(rig.World.Log, static l => l.StartsWith("Song file not loaded: ", StringComparison.Ordinal));
        Assert.Contains(path, logged, StringComparison.Ordinal);
        Assert.Contains(reason, logged, StringComparison.Ordinal);
        Assert.False(rig.Picker.IsBusy);
    }

    /// <summary>
    /// Frames are stepped at times the test names, so ten seconds pass on the host's clock without
    /// the test waiting for them. The load starts at 50, is still running at 59.9 (9.9 s) and is
    /// given up at 60 (10 s).
    /// </summary>
    [Fact]
    public void A_read_that_does_not_finish_is_given_up_after_10_seconds_on_the_hosts_clock()
    {
        var path = Write("slow.gp5", Fixture("gp5"));
        using var release = new ManualResetEventSlim();
        using var rig = new PickerRig();
        rig.Picker.songReader = (p, _) =>
        {
            // Blocks the read until the test releases it. The 30 s cap ends the wait even if an
            // assertion fails before Set is reached.
            release.Wait(TimeSpan.FromSeconds(30));
            return SongFile.Read(p);
        };
        rig.Dialog.Answers.Enqueue(path);
        // Puts the clock at 50 before the click, so that the click's own frame, also at 50, is the
        // start of the ten seconds.
        rig.World.StepAt(50);
        rig.World.Engine.Input.ScriptedClicks.Add(PickerRig.OpenCaption);
        rig.World.StepAt(50);
        // 600 frames but only 0.6 s of host time: a limit counted in frames of a sixtieth of a
        // second would run out here, the clock's does not.
        for (var i = 1; i <= 600; i++)
            rig.World.StepAt(50 + (i * 0.001));
        Assert.True(rig.Picker.IsBusy);
        rig.World.StepAt(59.9);
        Assert.True(rig.Picker.IsBusy);
        rig.World.StepAt(60);
        // Lets the blocked read go on after the picker has given up; should its song arrive in the
        // next frames, it must change neither the scene nor ClientJson.
        release.Set();
        rig.World.Step(3);
        Assert.False(rig.Picker.IsBusy);
        Assert.Equal(0, rig.Scene);
        Assert.Equal(PickerRig.PreviousSong, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.Single(rig.World.Log, static l => l == "Song file not loaded: slow.gp5 did not load within 10 s");
    }

    [Fact]
    public void A_converted_song_is_kept_once_however_often_it_is_opened_and_a_kept_song_plays_as_a_picked_one()
    {
        var now = new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);
        var folder = Path.Combine(_folder, "songs");
        // The lambda captures the variable, not its value, so each later change of now is the time
        // the library sees.
        var library = SongLibrary.Load(folder, () => now);
        var path = Write("band.gp5", TabFixtures.Band());
        for (var time = 0; time < 2; time++)
        {
            now = now.AddMinutes(1);
            // A new rig each time round, with the same library: the second opening meets the song
            // the first one kept, hence the two different log lines.
            using var rig = new PickerRig(library: library);
            rig.World.Engine.Input.DroppedFiles.Add(path);
            rig.World.Step();
            rig.Settle();
            Assert.Equal(1, rig.Scene);
            var said = time == 0 ? "Songs: kept \"Band practice\" in " : "Songs: \"Band practice\" was kept before, in ";
            Assert.Single(rig.World.Log, l => l.StartsWith(said, StringComparison.Ordinal));
        }
        var kept = Assert.Single(library.Newest());
        // The clock went from 12:00 to 12:01 and 12:02, one minute for each opening; Opened equal
        // to now means the second opening renewed the entry's time instead of adding an entry.
        Assert.Equal(("Band practice", "band.gp5", "Lead guitar", now), (kept.Title, kept.Source, kept.Track, kept.Opened));
        // A library loaded afresh from the folder gives an equal entry, so the list lives on disk
        // and not just in memory.
        Assert.Equal(kept, Assert.Single(SongLibrary.Load(folder, () => now).Newest()));

        now = now.AddMinutes(1);
        using var again = new PickerRig(library: library);
        again.Picker.OpenKept(kept);
        again.Settle();
        Assert.Equal(1, again.Scene);
        Assert.Equal(3, PickerRig.WokeWithLev);
        Assert.True(library.TryRead(kept, out var score, out _));
        Assert.Equal(score, PickerRig.WokeWithText);
        // Opening from the list counts as an opening too: the time moves on to 12:03 and there is
        // still one entry.
        Assert.Equal(now, Assert.Single(library.Newest()).Opened);
    }

    [Fact]
    public void A_kept_song_whose_copy_is_damaged_gives_one_message_is_taken_off_the_list_and_the_song_before_stays()
    {
        var library = SongLibrary.Load(Path.Combine(_folder, "songs"), static () => DateTimeOffset.UnixEpoch);
        library.Keep(SongImport.Convert(SongFile.Read(TabFixtures.Band()), 0, "band.gp5"));
        var kept = library.Newest()[0];
        // The replacement is still well-formed JSON, so a check of the syntax alone would not
        // notice the damage.
        File.WriteAllText(library.PathOf(kept.Key)!, "{\"score\":{}}");
        using var rig = new PickerRig(library: library);
        rig.Picker.OpenKept(kept);
        rig.Settle();
        Assert.Equal(0, rig.Scene);
        Assert.Equal(PickerRig.PreviousSong, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.Equal(2, LevelAbstract.lev);
        const string Reason = "the kept copy of \"Band practice\" cannot be read (its file was changed or damaged since it was kept); it is taken off the list of kept songs";
        Assert.Single(rig.World.Log, static l => l == "Song file not loaded: " + Reason);
        Assert.Contains(Reason, rig.Output.Text.Replace('\n', ' '), StringComparison.Ordinal);
        Assert.Empty(library.Newest());
    }

    public static TheoryData<string> SharedFiles => TabFiles.Theory();

    // Every shared tab file, as a player would open it without a chooser: its first guitar track reaches the
    // board as fretline import writes it, and the board plans it without an error; a file with no track the
    // board can play gives one message.
    [SharedTheory(TabFiles.Shared)]
    [MemberData(nameof(SharedFiles))]
    public void Every_shared_file_reaches_the_board_or_says_why_not(string file)
    {
        var path = TabFiles.PathOf(file);
        var song = SongFile.Read(path);
        var tracks = TrackSummary.Of(song);
        using var rig = new PickerRig();
        rig.World.Engine.Input.DroppedFiles.Add(path);
        rig.World.Step();
        rig.Settle();

        // Any one of three conditions means the picker must refuse: no playable track, no default
        // track, or a default track that cannot be played. The pattern also binds first, which the
        // code below relies on.
        if (!tracks.Any(static t => t.IsPlayable) || SongFile.DefaultTrack(song) is not { } first || !tracks[first].IsPlayable)
        {
            Assert.Equal(0, rig.Scene);
            Assert.Single(rig.World.Log, static l => l.StartsWith("Song file not loaded: ", StringComparison.Ordinal));
            return;
        }
        var playable = tracks.Where(static t => t.IsPlayable).ToList();
        var played = playable.Count == 1 ? playable[0].Index : first;
        Assert.Equal(1, rig.Scene);
        var text = ScoreText.Write(ScoreConversion.ToScore(song, Performance.Of(song, played)));
        Assert.Equal(text, PickerRig.WokeWithText);
        Assert.Null(SongPlanner.Plan(ScoreJson.FromJson(text)?.score, 24).Error);
    }
}
