/*
 * Tests the list that asks which track of a song file to play, from the moment it opens until the
 * board wakes with the chosen score. Asking drops a file on a rig that has a chooser and returns
 * when the question is open or, with nothing to ask, when the song has gone on to the board. Click
 * and Press then act as the player would, and Score computes the text expected for a track by
 * converting the same bytes directly. The helpers at the end build the tracks from which the cases
 * put their files together. The rig resets the shared level and song, so expectations start from
 * level 2 and PreviousSong.
 */
using Fretline.Game.Import;
using Fretline.Game.SceneFlow;
using Fretline.Platform.Ui;

namespace Fretline.Tests.SceneFlow;

public sealed class TrackChooserTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-tracks-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, byte[] bytes) => FolderFiles.Write(_folder, name, bytes);

    /// <summary>
    /// Converts the given track without the picker, so a test can tell which track was really
    /// played by comparing texts.
    /// </summary>
    private static string Score(byte[] file, int track)
    {
        var song = SongFile.Read(file);
        return ScoreText.Write(ScoreConversion.ToScore(song, Performance.Of(song, track)));
    }

    // A rig with the chooser, a band's file dropped on it, and the chooser asking.
    private PickerRig Asking(byte[]? file = null)
    {
        // The caller owns the rig and has to dispose it. Without withChooser the rig's Chooser
        // would be null and no question could be asked.
        var rig = new PickerRig(withChooser: true);
        rig.World.Engine.Input.DroppedFiles.Add(Write("band.gp5", file ?? TabFixtures.Band()));
        rig.World.Step();
        rig.Settle();
        return rig;
    }

    /// <summary>
    /// Clicks whatever control bears the caption, then settles: a choice starts more work that has
    /// to end before the scene changes. If the chooser is still open afterwards, Settle just steps
    /// one more frame.
    /// </summary>
    private static void Click(PickerRig rig, string caption)
    {
        rig.World.Engine.Input.ScriptedClicks.Add(caption);
        rig.World.Step();
        rig.Settle();
    }

    private static void Press(PickerRig rig, params Key[] keys)
    {
        // One key a frame, so each key acts on the selection the one before it left.
        foreach (var key in keys)
        {
            rig.World.Engine.Input.KeysPressed.Add(key);
            rig.World.Step();
        }
        rig.Settle();
    }

    [Fact]
    public void A_file_of_several_playable_tracks_lists_them_all_with_the_first_guitar_track_selected()
    {
        using var rig = Asking();
        var chooser = rig.Chooser!;
        Assert.True(chooser.IsOpen);
        Assert.Equal(0, rig.Scene);
        // Unplayable tracks are listed too; the drums row says so in its last cell and is the only
        // one not enabled.
        Assert.Equal(
        [
            "0|Lead guitar|6 strings|Standard|6 notes|",
            "1|Rhythm guitar|6 strings|Drop D|9 notes|",
            "2|Bass|4 strings|E A D G|4 notes|",
            "3|Drums|6 strings|drums|4 notes|not playable",
        ], chooser.Lines.Select(static l => string.Join('|', l.Cells)));
        Assert.Equal([true, true, true, false], chooser.Lines.Select(static l => l.Enabled));
        Assert.Equal(0, chooser.SelectedIndex);
        var shown = rig.World.Engine.VisibleTexts().ToList();
        Assert.Contains(TrackChooser.Title, shown);
        Assert.Contains("band.gp5", shown);
        // Nothing is handed on while the player chooses.
        Assert.Equal(PickerRig.PreviousSong, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.Equal(2, LevelAbstract.lev);
    }

    /// <summary>
    /// Three ways to the same end: a click on a row plays it at once; two Downs move the selection
    /// from 0 to 2 and Enter plays it; the play button takes the row already selected, 0.
    /// </summary>
    [Theory]
    [InlineData("click", 1)]
    [InlineData("keys", 2)]
    [InlineData("play button", 0)]
    public void The_track_chosen_is_the_one_the_board_plays(string how, int track)
    {
        using var rig = Asking();
        switch (how)
        {
            case "click":
                Click(rig, "Rhythm guitar");
                break;
            case "keys":
                Press(rig, Key.Down, Key.Down, Key.Enter);
                break;
            default:
                Click(rig, TrackChooser.PlayCaption);
                break;
        }
        Assert.False(rig.Chooser!.IsOpen);
        Assert.Equal(1, rig.Scene);
        Assert.Equal(Score(TabFixtures.Band(), track), PickerRig.WokeWithText);
        Assert.Equal(3, PickerRig.WokeWithLev);
    }

    [Fact]
    public void A_track_the_board_cannot_play_is_not_chosen_by_click_keys_or_the_play_button()
    {
        using var rig = Asking();
        Click(rig, "Drums");
        // The keys can reach the drums, as the last row, but Enter does not play them. The play
        // button is then tried on that same selection, and the chooser has to stay open.
        Press(rig, Key.End, Key.Enter);
        Assert.Equal(3, rig.Chooser!.SelectedIndex);
        Click(rig, TrackChooser.PlayCaption);
        Assert.True(rig.Chooser.IsOpen);
        Assert.Equal(0, rig.Scene);
        // A row that is not enabled does not count as a control, so the scripted click on its
        // caption finds nothing and is logged as such.
        Assert.Contains(rig.World.Log, static l => l.Contains("\"Drums\"", StringComparison.Ordinal) && l.StartsWith("No control", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("cancel button")]
    [InlineData("escape")]
    public void Cancelling_the_chooser_changes_nothing_and_the_picker_works_again(string how)
    {
        using var rig = Asking();
        if (how == "escape")
            Press(rig, Key.Escape);
        else
            Click(rig, TrackChooser.CancelCaption);
        Assert.False(rig.Chooser!.IsOpen);
        Assert.False(rig.Picker.IsBusy);
        Assert.Equal(0, rig.Scene);
        Assert.Equal(2, LevelAbstract.lev);
        Assert.Equal(PickerRig.PreviousSong, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.Equal("", rig.Output.Text);
        Assert.DoesNotContain(rig.World.Log, static l => l.StartsWith("Song file not loaded", StringComparison.Ordinal));
        // Cancels the dialog that the next click opens; that it opens at all shows the picker is
        // free again.
        rig.Dialog.Answers.Enqueue(null);
        rig.Click();
        Assert.Single(rig.Dialog.Requests);
    }

    // Which tracks can be played decides whether the player is asked and what is selected.
    public static TheoryData<string, GuitarProBytes.Track[], int?, int> Files => new()
    {
        { "one guitar and drums: no question", [Lead("Guitar"), Drums()], null, 0 },
        { "a silent first guitar: the next guitar is selected, not the bass", [Silent("Guitar"), Lead("Bass", [43, 38, 33, 28]), Lead("Lead")], 2, 3 },
        { "no six-string track to play: the bass is selected", [Silent("Guitar"), Lead("Bass", [43, 38, 33, 28]), Lead("Bass 2", [43, 38, 33, 28])], 1, 3 },
        { "drums first: the guitar is selected", [Drums(), Lead("Keys", [64, 59, 55, 50, 45, 40, 35]), Lead("Guitar"), Lead("Bass", [43, 38, 33, 28])], 2, 4 },
    };

    /// <summary>
    /// A null selection means that no question is expected. In the last case the seven-string Keys
    /// track comes before the guitar and is playable, yet the six-string one is selected; in the
    /// second a silent guitar is passed over for a later guitar, not for the bass in between.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void The_player_is_asked_only_between_playable_tracks(string what, GuitarProBytes.Track[] tracks, int? selected, int lines)
    {
        _ = what;
        using var rig = Asking(GuitarProBytes.Write(5, 120, "Song", tracks));
        // With a single playable track there is nothing to choose, so the song goes straight to
        // the board.
        if (selected == null)
        {
            Assert.False(rig.Chooser!.IsOpen);
            Assert.Equal(1, rig.Scene);
            return;
        }
        Assert.True(rig.Chooser!.IsOpen);
        // Counts every track of the file, playable or not.
        Assert.Equal(lines, rig.Chooser.Lines.Count);
        Assert.Equal(selected, rig.Chooser.SelectedIndex);
    }

    [Fact]
    public void Tracks_of_the_same_name_or_a_name_on_screen_get_captions_of_their_own_that_a_script_clicks()
    {
        // The second Guitar has a tuning of its own, which sets it apart from the first although
        // both have the same name and bars.
        var file = GuitarProBytes.Write(5, 120, "Song", [Lead("Guitar"), Lead("Guitar", [64, 59, 55, 50, 45, 38]), Lead(TrackChooser.PlayCaption), Lead(""), Lead("Cancel (track 5)"), Lead("Cancel")]);
        using var rig = Asking(file);
        var captions = rig.Chooser!.Lines.Select(static l => l.Cells[1]).ToList();
        // A shared or taken name gets its track number, and an empty one is the number alone.
        // Track 5, "Cancel", would become "Cancel (track 5)", but track 4 already bears that name,
        // so a 2 is added to keep the captions distinct.
        Assert.Equal(["Guitar (track 0)", "Guitar (track 1)", $"{TrackChooser.PlayCaption} (track 2)", "(track 3)", "Cancel (track 5)", "Cancel (track 5) 2"], captions);
        Click(rig, "Guitar (track 1)");
        Assert.Equal(Score(file, 1), PickerRig.WokeWithText);
    }

    [Fact]
    public void A_song_named_for_the_start_plays_its_default_track_without_asking()
    {
        // Has to come before the rig: the picker finds the request when its scene starts, and
        // nothing else in this test names a file.
        CanvasSampleOpenFileTextMultiple.OpenAtStart(Write("band.gp5", TabFixtures.Band()), null);
        using var rig = new PickerRig(withChooser: true);
        rig.Settle();
        Assert.False(rig.Chooser!.IsOpen);
        Assert.Equal(1, rig.Scene);
        Assert.Equal(Score(TabFixtures.Band(), 0), PickerRig.WokeWithText);
    }

    [Fact]
    public void A_long_list_scrolls_with_the_wheel_and_follows_the_selection()
    {
        var many = Enumerable.Range(0, 20).Select(static i => Lead($"Guitar {i:00}")).ToArray();
        using var rig = Asking(GuitarProBytes.Write(5, 120, "Song", many));
        Assert.Contains("Guitar 07", rig.World.Engine.VisibleTexts());
        Assert.DoesNotContain("Guitar 08", rig.World.Engine.VisibleTexts());
        // The list begins with 00 to 07 in sight. One notch of the wheel must bring 10 into view
        // and push 02 out, a move of at least three rows.
        rig.World.Engine.Input.Wheel = -1;
        rig.World.Step();
        Assert.Contains("Guitar 10", rig.World.Engine.VisibleTexts());
        Assert.DoesNotContain("Guitar 02", rig.World.Engine.VisibleTexts());
        // The wheel moved the view without the keys; End selects the last track, and the view has
        // to follow it there.
        Press(rig, Key.End);
        Assert.Contains("Guitar 19", rig.World.Engine.VisibleTexts());
        Assert.Equal(19, rig.Chooser!.SelectedIndex);
        Press(rig, Key.PageUp, Key.Enter);
        // PageUp goes back by one page of Rows lines from 19; with eight rows that is track 11.
        Assert.Equal(Score(GuitarProBytes.Write(5, 120, "Song", many), 19 - TrackChooser.Rows), PickerRig.WokeWithText);
    }

    private static GuitarProBytes.Track Lead(string name, int[]? tuning = null) => new(name, tuning ?? GuitarProBytes.Standard, TabFixtures.LeadBars);

    /// <summary>
    /// Has the standard six strings but nothing to play, so a case can show that a guitar is
    /// skipped for its silence and not for its tuning.
    /// </summary>
    private static GuitarProBytes.Track Silent(string name) => new(name, GuitarProBytes.Standard, [[new(-1), new(-1)], [new(-1), new(-1)]]);

    /// <summary>
    /// Same tuning and bars as a Lead track; the percussion flag alone makes it unplayable.
    /// </summary>
    private static GuitarProBytes.Track Drums() => new("Drums", GuitarProBytes.Standard, TabFixtures.LeadBars, Percussion: true);
}
