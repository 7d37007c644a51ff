/*
 * Drives the song picker with JSON songs and checks both the way to the board and the ways it can
 * stop short. A path comes from the scripted dialog or a dropped file and goes to the loader as an
 * address; the loaded text lands in ClientJson, on the label and in the log, then the level
 * becomes 3 and scene 1 wakes. Where a load fails, AssertStayed checks that the player is still in
 * scene 0 with the earlier song. Level and song are statics that the PickerRig constructor resets,
 * so each test builds its rig before driving the picker. TestLoader either reads real files, holds
 * a load open or throws.
 */
using System.Text;
using Fretline.Game.SceneFlow;
using Fretline.Game.Score;
using Fretline.Platform.Files;
using Fretline.Platform.Engine;

namespace Fretline.Tests.SceneFlow;

public sealed class PickerTests : IDisposable
{
    /// <summary>
    /// Holds letters outside ASCII, so a wrong decoding anywhere on the way from file to board
    /// would change the text and fail the comparison.
    /// </summary>
    private const string Song = "{\"score\":{\"infos\":{\"title\":\"Ёлочка ü\"}}}";

    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-picker-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// GetBytes writes no byte order mark, so the file holds exactly the bytes of the text.
    /// </summary>
    private string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    private string Write(string relative, byte[] bytes) => FolderFiles.Write(_folder, relative, bytes);

    /// <summary>
    /// Makes a file of a given length by setting its size, without writing the content, so a case
    /// of more than 64 MB stays cheap.
    /// </summary>
    private string Sparse(string name, long length)
    {
        var path = Path.Combine(_folder, name);
        using var file = File.Create(path);
        file.SetLength(length);
        return path;
    }

    /// <summary>
    /// Checks everything a failed load must leave behind: scene, level and song as the rig set
    /// them, one message on the label in the error colour, one log line with the reason, and a
    /// picker that is free again. Call it once the failure has been shown; calling it again later
    /// proves that no second message came.
    /// </summary>
    private static void AssertStayed(PickerRig rig, string reason)
    {
        Assert.Equal(0, rig.Scene);
        Assert.Equal(2, LevelAbstract.lev);
        Assert.Equal(PickerRig.PreviousSong, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.StartsWith("Could not open the song: ", rig.Output.Text);
        Assert.Contains(reason, rig.Output.Text.Replace('\n', ' '));
        // The lower bound of 1 rules out empty lines in the wrapped message, the upper one a line
        // too wide for the label.
        Assert.All(rig.Output.Text.Split('\n'), l => Assert.InRange(l.Length, 1, PickerText.MaxShownLineChars));
        Assert.Equal(rig.Picker.errorColor, rig.Output.Color);
        Assert.Single(rig.World.Log, l => l.StartsWith("Song file not loaded: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.False(rig.Picker.IsBusy);
    }

    [Fact]
    public void One_chosen_file_in_a_folder_with_blanks_and_non_ASCII_letters_is_loaded_through_its_escaped_address_and_the_board_follows()
    {
        // The blank and the Cyrillic letter in the path are there for the escaping: the blank
        // becomes %20, and Ё, which is D0 81 in UTF-8, becomes %D0%81.
        var path = Write(Path.Combine("my songs", "Ёлочка ü.json"), Song);
        using var rig = new PickerRig();
        rig.Dialog.Answers.Enqueue(path);
        rig.Click();
        rig.Settle();
        var request = Assert.Single(rig.Dialog.Requests);
        Assert.Equal(new FileDialogRequest("Open File", "", [".json", ".gp3", ".gp4", ".gp5", ".gpx", ".gp", ".musicxml", ".xml", ".mxl", ".mid", ".midi"]), request);
        var address = Assert.Single(rig.Loader.Addresses);
        Assert.Equal(FileAddress.FromPath(path), address);
        Assert.Contains("my%20songs/%D0%81", address);
        Assert.Equal(Song, rig.Output.Text);
        Assert.Equal(1, rig.LogCount(Song));
        Assert.Equal(Song, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.Equal(3, LevelAbstract.lev);
        Assert.Equal(1, rig.Scene);
        // The board's components wake with the song already in place.
        Assert.Equal(3, PickerRig.WokeWithLev);
        Assert.Equal(Song, PickerRig.WokeWithText);
    }

    [Fact]
    public void Cancelling_the_dialog_changes_nothing_and_the_button_works_again()
    {
        using var rig = new PickerRig();
        // A null answer makes the scripted dialog cancel instead of choose.
        rig.Dialog.Answers.Enqueue(null);
        rig.Click();
        rig.World.Step(5);
        // Scene loads aside, the click is all that may be logged: a cancel is no error and gets no
        // message.
        Assert.Equal(["Click \"Open song file…\""], rig.World.Log.Where(l => !l.StartsWith("Scene loaded", StringComparison.Ordinal)));
        Assert.Equal(0, rig.Scene);
        Assert.Equal(2, LevelAbstract.lev);
        Assert.Equal(PickerRig.PreviousSong, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.Empty(rig.Loader.Addresses);
        Assert.Equal("", rig.Output.Text);
        // No answer is queued now, so this dialog stays open; the second request alone proves that
        // the picker was free after the cancel.
        rig.Click();
        Assert.Equal(2, rig.Dialog.Requests.Count);
    }

    [Theory]
    [InlineData("missing", "there is no such file")]
    [InlineData("empty", "the file is empty")]
    [InlineData("blank", "blank.json is empty")]
    [InlineData("huge", "the file is 67,108,865 bytes, more than the 67,108,864 (64 MB) it may have")]
    [InlineData("folder", "this is a folder")]
    public void A_load_that_fails_or_gives_no_text_is_shown_and_logged_and_the_player_stays_with_the_song_before(string kind, string reason)
    {
        // Each kind stops at a different point. The missing path is long enough to make the
        // message wrap, the blank file has bytes but no text, the huge one is a single byte over
        // the limit (67,108,864 + 1), and the default is a folder whose name ends in .json like a
        // song's.
        var path = kind switch
        {
            "missing" => Path.Combine(_folder, "a folder with a name long enough to need two lines on the screen", "gone.json"),
            "empty" => Write("empty.json", ""),
            "blank" => Write("blank.json", " \r\n\t\n"),
            "huge" => Sparse("huge.json", ScoreJson.MaxFileBytes + 1),
            _ => Directory.CreateDirectory(Path.Combine(_folder, "songs.json")).FullName,
        };
        using var rig = new PickerRig();
        rig.Dialog.Answers.Enqueue(path);
        rig.Click();
        rig.Settle();
        // A few more frames, so that a late scene change or a repeated message would be caught.
        rig.World.Step(3);
        AssertStayed(rig, reason);
    }

    [Fact]
    public void The_text_is_shown_as_written_and_what_is_shown_and_logged_is_bounded()
    {
        // Each line carries a tab, a markup tag and 300 filler characters, 330 in all. Forty of
        // them with their breaks and braces make 13,243 characters, beyond what is shown and what
        // is logged.
        var line = "\t\"<color=red>key</color>\": \"" + new string('x', 300) + "\",";
        var text = "{\n" + string.Join("\n", Enumerable.Repeat(line, 40)) + "\n}";
        var path = Write("long.json", text);
        using var rig = new PickerRig();
        rig.Dialog.Answers.Enqueue(path);
        rig.Click();
        rig.Settle();
        // The bounds hold for label and log only; the board gets the text uncut.
        Assert.Equal(text, CanvasSampleOpenFileTextMultiple.ClientJson);
        // With markup off the colour tag appears as plain characters instead of colouring the
        // text.
        Assert.False(rig.Output.Markup);
        var shown = rig.Output.PlainText;
        // The tab at the start of the line is shown as one blank.
        Assert.StartsWith("{\n \"<color=red>key</color>\": \"xxx", shown);
        // The extra room beyond MaxShownChars is for line breaks, up to one per line, and one more
        // character.
        Assert.True(shown.Length <= PickerText.MaxShownChars + PickerText.MaxShownLines + 1, $"{shown.Length} characters shown");
        Assert.True(shown.Split('\n').Length <= PickerText.MaxShownLines);
        Assert.All(shown.Split('\n'), l => Assert.True(l.Length <= PickerText.MaxShownLineChars));
        var logged = Assert.Single(rig.World.Log, l => l.StartsWith("{\n", StringComparison.Ordinal));
        Assert.EndsWith($"… ({text.Length} characters in all)", logged);
        // The closing note, "… (13243 characters in all)", is 27 characters long and so fits in
        // the 40 allowed on top of the limit.
        Assert.True(logged.Length < PickerText.MaxLoggedChars + 40);
        Assert.Equal(1, rig.Scene);
    }

    [Fact]
    public void A_second_click_or_a_drop_while_choosing_or_loading_is_ignored()
    {
        // The held loader keeps the load open until the test ends it, and the dialog has no answer
        // queued, so both waiting states can be probed. The files named here need not exist, since
        // nothing reads them.
        using var rig = new PickerRig(new TestLoader { Hold = true });
        rig.Click();
        Assert.True(rig.Dialog.Last is { IsDone: false });
        rig.Click();
        Assert.Single(rig.Dialog.Requests);
        rig.Dialog.Last!.Choose(Path.Combine(_folder, "a.json"));
        rig.World.Step(2);
        Assert.Single(rig.Loader.Addresses);
        Assert.StartsWith("Loading a.json", rig.Output.Text);
        rig.Click();
        rig.World.Engine.Input.DroppedFiles.Add(Path.Combine(_folder, "b.json"));
        rig.World.Step(2);
        Assert.Single(rig.Dialog.Requests);
        Assert.Single(rig.Loader.Addresses);
        // Three tries were turned away: one click while the dialog was open, then one click and
        // one drop during the load.
        Assert.Equal(3, rig.World.Log.Count(l => l.StartsWith("Song file: still choosing or loading one;", StringComparison.Ordinal)));
        rig.Loader.Held[0].Result.SetResult(TextLoadResult.Loaded(Song));
        rig.World.Step(2);
        Assert.Equal(1, rig.Scene);
        Assert.Equal(1, rig.LogCount(Song));
        Assert.Single(rig.World.Log, l => l == "Scene loaded: Scene1 (1)");
    }

    [Fact]
    public void A_load_that_does_not_finish_is_given_up_after_10_real_seconds_even_while_paused()
    {
        using var rig = new PickerRig(new TestLoader { Hold = true });
        // Stops the game's time, which must not stop the limit on the load.
        Time.TimeScale = 0;
        rig.Dialog.Answers.Enqueue(Path.Combine(_folder, "slow.json"));
        rig.Click();
        // With frames of a sixtieth of a second, 590 are about 9.8 s; the 15 that follow bring it
        // to about 10.1 s, just past the limit.
        rig.World.Step(590);
        Assert.True(rig.Picker.IsBusy);
        Assert.DoesNotContain(rig.World.Log, l => l.StartsWith("Song file not loaded", StringComparison.Ordinal));
        rig.World.Step(15);
        AssertStayed(rig, "slow.json did not load within 10 s");
        // The picker asks for cancellation, but the held load does not react to it, so giving up
        // cannot depend on the load ending.
        Assert.True(rig.Loader.Held[0].Cancel.IsCancellationRequested);
        // The answer that comes too late is no one's any more.
        rig.Loader.Held[0].Result.SetResult(TextLoadResult.Loaded(Song));
        rig.World.Step(3);
        AssertStayed(rig, "slow.json did not load within 10 s");
    }

    // Headless frames run far faster than real time: a load that takes a real second is no timeout,
    // however many frames pass meanwhile; ten seconds on the host's clock are.
    [Fact]
    public void The_bound_on_a_load_is_the_hosts_clock_not_the_frames()
    {
        using var rig = new PickerRig(new TestLoader { Hold = true });
        rig.Dialog.Answers.Enqueue(Path.Combine(_folder, "big.json"));
        rig.World.StepAt(50);
        rig.World.Engine.Input.ScriptedClicks.Add(PickerRig.OpenCaption);
        rig.World.StepAt(50);
        // 3000 frames cover just 0.9 s of host time, from 50 to 50.9. The load began at 50, so it
        // is still within the limit at 59.9 and out of time at 60.
        for (var i = 1; i <= 3000; i++)
            rig.World.StepAt(50 + (i * 0.0003));
        Assert.True(rig.Picker.IsBusy);
        Assert.DoesNotContain(rig.World.Log, l => l.StartsWith("Song file not loaded", StringComparison.Ordinal));
        rig.World.StepAt(59.9);
        Assert.True(rig.Picker.IsBusy);
        rig.World.StepAt(60);
        AssertStayed(rig, "big.json did not load within 10 s");
    }

    [Fact]
    public void A_file_dropped_on_the_window_takes_the_pickers_way_to_the_board()
    {
        var path = Write("dropped song.json", Song);
        using var rig = new PickerRig();
        rig.World.Engine.Input.DroppedFiles.Add(path);
        // This frame lets the picker take up the drop; Settle waits only for a picker that is
        // already busy.
        rig.World.Step();
        rig.Settle();
        Assert.Empty(rig.Dialog.Requests);
        Assert.Equal(FileAddress.FromPath(path), Assert.Single(rig.Loader.Addresses));
        Assert.Equal(Song, CanvasSampleOpenFileTextMultiple.ClientJson);
        Assert.Equal(3, PickerRig.WokeWithLev);
        Assert.Equal(1, rig.Scene);
    }

    [Fact]
    public void A_name_that_is_no_file_name_or_a_loader_that_throws_leaves_the_picker_ready_for_the_next_try()
    {
        using var rig = new PickerRig(new TestLoader { Throws = true });
        // A NUL character cannot stand in a path, so the name is refused with its own reason,
        // before the throwing loader could add another.
        rig.World.Engine.Input.DroppedFiles.Add("bad\0name.json");
        rig.World.Step();
        AssertStayed(rig, "is not a usable file name");
        rig.Dialog.Answers.Enqueue(Path.Combine(_folder, "a.json"));
        rig.Click();
        Assert.Contains(rig.World.Log, l => l.Contains("loader broke", StringComparison.Ordinal));
        // The exception must not leave the picker marked busy, or the next click would be ignored
        // and no second dialog would open.
        Assert.False(rig.Picker.IsBusy);
        rig.Click();
        Assert.Equal(2, rig.Dialog.Requests.Count);
    }
}
