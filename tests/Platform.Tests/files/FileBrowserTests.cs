/*
 * Drives the file dialog as a player does, by keys, pointer, wheel and scripted clicks, against
 * real folders under a temporary directory. The constructor writes the files, clears the dialog's
 * remembered places and builds a scene with a button beneath the dialog. Tests call Open to get an
 * answer object, feed input through Press, ClickAt or ClickRow, and read the outcome from that
 * answer, the browser's entries and selection, or the texts on screen. Input takes effect when the
 * world is stepped, so the helpers step it themselves and a test that sets input directly must do
 * so too.
 */
using System.Numerics;
using Fretline.Platform.Files;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Files;

/// <summary>
/// xUnit makes a new instance for each test case, so folder, world and click count start fresh; the
/// static LastDirectory and LastFile do not, and need resetting by hand.
/// </summary>
public sealed class FileBrowserTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("fretline-browser-").FullName;
    private readonly TestWorld _world;
    /// <summary>
    /// Assigned inside the scene callback that the constructor hands to TestWorld, hence the null!
    /// here.
    /// </summary>
    private FileBrowser _browser = null!;
    private int _clicksBeneath;

    public FileBrowserTests()
    {
        foreach (var folder in new[] { "b folder", "A folder", ".hidden" })
            Directory.CreateDirectory(Path.Combine(_root, folder));
        // "b folder" must exist by now, because inner.json is written into it. The upper-case
        // extension, the foreign .txt and the dot name are there to exercise the filter.
        foreach (var file in new[] { "zeta.JSON", "alpha.json", "notes.txt", ".secret.json", Path.Combine("b folder", "inner.json") })
            File.WriteAllText(Path.Combine(_root, file), "{}");
        // The dialog remembers its last folder and file in statics, so a value left by an earlier
        // test would change where this one starts and what is selected.
        FileBrowser.LastDirectory = null;
        FileBrowser.LastFile = null;
        _world = new TestWorld(() =>
        {
            // A control of the scene under the dialog, where the dialog's backdrop lies.
            var beneath = new GameObject("Beneath").AddComponent<Button>();
            // Covers the point (60, 20) that the backdrop test clicks, so a press the dialog lets
            // through would raise the count.
            beneath.Rect = new RectF(0, 0, 180, 60);
            beneath.OnClick.AddListener(() => _clicksBeneath++);
            _browser = FileBrowser.Create();
        });
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
        // Cleared after the world is disposed, so that nothing stored while the dialog goes away
        // can reach the next test.
        FileBrowser.LastDirectory = null;
        FileBrowser.LastFile = null;
    }

    /// <summary>
    /// Asks for a .json file and steps once so that the list is on screen when the answer comes
    /// back. Null starts in the test's own folder, while an empty string is passed on as it is,
    /// since ?? replaces null alone; that is how a test reaches the dialog's own choice of start
    /// folder.
    /// </summary>
    private FileDialogAnswer Open(string? start = null)
    {
        var answer = _browser.Open(new FileDialogRequest("Open File", start ?? _root, "json"));
        _world.Step();
        return answer;
    }

    /// <summary>
    /// Gives each key a step of its own, so that Down, Down, Enter acts as three key strokes in
    /// that order and not as keys held together.
    /// </summary>
    private void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            _world.Engine.Input.KeysPressed.Add(key);
            _world.Step();
        }
    }

    /// <summary>
    /// Plays a whole click over two steps, the press in one and the release in the next, with the
    /// pointer staying at the same point.
    /// </summary>
    private void ClickAt(Vector2 point)
    {
        var input = _world.Engine.Input;
        input.Pointer = point;
        input.PointerDown = true;
        input.PointerPressed = true;
        _world.Step();
        input.PointerDown = false;
        input.PointerReleased = true;
        _world.Step();
    }

    /// <summary>
    /// Clicks the middle of the line with this caption. A line scrolled out of view fails here with
    /// its name, instead of as a puzzling assertion later.
    /// </summary>
    private void ClickRow(string caption)
    {
        var row = _world.Engine.FindButton(caption) ?? throw new InvalidOperationException($"no line {caption} in view");
        ClickAt(new Vector2(row.Rect.X + row.Rect.Width / 2, row.Rect.Y + row.Rect.Height / 2));
    }

    private string[] Captions => [.. _browser.Entries.Select(e => e.Caption)];

    /// <summary>
    /// Usable only while something is selected: with SelectedIndex at -1 the lookup throws, so
    /// tests for "nothing selected" compare the index itself.
    /// </summary>
    private string Selected => _browser.Entries[_browser.SelectedIndex].Caption;

    [Fact]
    public void A_folder_lists_the_way_up_then_folders_then_files_of_the_extension_by_name_without_hidden_ones()
    {
        // The fixture also holds notes.txt, .hidden, .secret.json and b folder/inner.json; their
        // absence from the five captions shows the filter, the hiding of dot names and that
        // subfolders are not searched.
        Open();
        Assert.Equal(["..", "A folder/", "b folder/", "alpha.json", "zeta.JSON"], Captions);
        Assert.Equal(-1, _browser.SelectedIndex);
        var shown = _world.Engine.VisibleTexts().ToList();
        Assert.Contains("Open File", shown);
        Assert.Contains(_root, shown);
        Assert.Contains("*.json files", shown);
        Assert.DoesNotContain("notes.txt", shown);
    }

    // Song files of several kinds are offered together, each extension in any case; a name that only ends in
    // an extension's letters ("songgp5") or holds it inside ("a.gp5.txt") is no such file.
    [Theory]
    [InlineData(new[] { "json", ".gp5", "MID" }, new[] { "alpha.json", "b.GP5", "c.mid", "zeta.JSON" }, ".json .gp5 .mid")]
    [InlineData(new[] { "gp5" }, new[] { "b.GP5" }, "*.gp5 files")]
    [InlineData(new string[0], new[] { ".secret.json", "a.gp5.txt", "alpha.json", "b.GP5", "c.mid", "notes.txt", "songgp5", "zeta.JSON" }, "all files")]
    public void Files_of_several_extensions_are_listed_together(string[] extensions, string[] listed, string filter)
    {
        // Added to the constructor's files, so the folder holds three wanted kinds plus two names
        // that merely look like .gp5.
        foreach (var file in new[] { "b.GP5", "c.mid", "songgp5", "a.gp5.txt" })
            File.WriteAllText(Path.Combine(_root, file), "x");
        _browser.Open(new FileDialogRequest("Open File", _root, extensions));
        _world.Step();
        // Keeps the files alone: the way up and the folders, whose captions end in a slash, are
        // listed whatever the extensions are.
        var files = Captions.Where(static c => c != ".." && !c.EndsWith('/')).ToArray();
        // The row without extensions names .secret.json among its files, and it is dropped here:
        // even with no filter, dot names stay out of the list.
        Assert.Equal(listed.Where(static f => !f.StartsWith('.')), files);
        Assert.Contains(filter, _world.Engine.VisibleTexts());
        // "A folder" holds nothing, so what is shown now is the message for an empty list.
        _browser.Open(new FileDialogRequest("Open File", Path.Combine(_root, "A folder"), extensions));
        _world.Step();
        // The wording depends on the filter: with no extensions the folder can be called empty,
        // but with a filter files of other kinds might be there, so the message speaks only of the
        // kinds asked for.
        Assert.Contains(extensions.Length switch { 0 => "This folder is empty", 1 => "No folders or .gp5 files here", _ => "No folders or files of these kinds here" }, _world.Engine.VisibleTexts());
    }

    /// <summary>
    /// Walks the list "..", "A folder/", "b folder/", "alpha.json", "zeta.JSON" by key. From no
    /// selection Down lands on index 0, two more reach "b folder/" at 2, and Enter goes in.
    /// Backspace comes back with the folder just left selected, so the player keeps the place.
    /// </summary>
    [Fact]
    public void By_keys_the_player_walks_into_a_folder_and_out_again_and_chooses_a_file()
    {
        var answer = Open();
        Press(Key.Down);
        Assert.Equal("..", Selected);
        Press(Key.Down, Key.Down, Key.Enter);
        Assert.Equal(Path.Combine(_root, "b folder"), _browser.Directory);
        Assert.Equal(["..", "inner.json"], Captions);
        Assert.Equal(-1, _browser.SelectedIndex);
        Press(Key.Backspace);
        Assert.Equal(_root, _browser.Directory);
        Assert.Equal("b folder/", Selected);
        // End and Up land on alpha.json; Right there leaves the folder as it is and, as the next
        // steps show, does not close the dialog.
        Press(Key.End, Key.Up, Key.Right);
        Assert.Equal(_root, _browser.Directory);
        Press(Key.Home, Key.Enter);
        Assert.Equal(Path.GetDirectoryName(_root), _browser.Directory);
        var above = Path.GetDirectoryName(_root)!;
        Press(Key.Left);
        // GetDirectoryName gives null for the root of the file system. If the temporary folder
        // lies directly below it, Left has nowhere further to go and the folder stays.
        Assert.Equal(Path.GetDirectoryName(above) ?? above, _browser.Directory);
        Press(Key.Escape);
        Assert.True(answer.Cancelled);
        answer = Open();
        Press(Key.End, Key.Up, Key.Enter);
        Assert.True(answer.IsDone);
        Assert.Equal(Path.Combine(_root, "alpha.json"), answer.Path);
        // Choosing a file hides the dialog's object as well as completing the answer, so its title
        // must be gone from the visible texts.
        Assert.False(_browser.GameObject.ActiveSelf);
        Assert.DoesNotContain("Open File", _world.Engine.VisibleTexts());
    }

    [Fact]
    public void With_the_mouse_a_click_selects_a_line_and_a_second_click_opens_it()
    {
        var answer = Open();
        ClickRow("b folder/");
        Assert.Equal("b folder/", Selected);
        Assert.Equal(_root, _browser.Directory);
        ClickRow("b folder/");
        Assert.Equal(Path.Combine(_root, "b folder"), _browser.Directory);
        // Inside the folder the way up follows the same rule of two clicks, so ".." is clicked
        // twice to get back to zeta.JSON.
        ClickRow("..");
        ClickRow("..");
        ClickRow("zeta.JSON");
        Assert.False(answer.IsDone);
        ClickRow("zeta.JSON");
        Assert.Equal(Path.Combine(_root, "zeta.JSON"), answer.Path);
    }

    // Nothing is selected when the dialog opens but the file chosen last, and only a line that a click
    // selected opens on the next click: a line selected any other way takes one click to select.
    [Theory]
    [InlineData("mouse")]
    [InlineData("script")]
    public void One_click_selects_and_a_second_opens_whatever_was_selected_before(string how)
    {
        // Does the same click in two ways: by pointer at the line's place, or by caption through
        // the scripted input, so both routes must keep one rule.
        void Click(string caption)
        {
            if (how == "mouse")
            {
                ClickRow(caption);
                return;
            }
            _world.Engine.Input.ScriptedClicks.Add(caption);
            _world.Step();
        }

        var answer = Open();
        Assert.Equal(-1, _browser.SelectedIndex);
        Click("alpha.json");
        Assert.False(answer.IsDone);
        Click("alpha.json");
        Assert.Equal(Path.Combine(_root, "alpha.json"), answer.Path);

        answer = Open();
        // The file chosen a moment ago is selected again on reopening, but by the dialog and not
        // by a click, so the next click must not open it.
        Assert.Equal("alpha.json", Selected);
        Click("alpha.json");
        Assert.False(answer.IsDone);
        // End selects zeta.JSON by key. The click after it only counts as the first, and the one
        // after that opens the file.
        Press(Key.End);
        Click("zeta.JSON");
        Assert.False(answer.IsDone);
        Click("zeta.JSON");
        Assert.Equal(Path.Combine(_root, "zeta.JSON"), answer.Path);
    }

    // (what goes while the list is shown, the folder shown after, the message). The list is looked at
    // again when a line is opened: nothing is chosen from a list that is no longer true.
    [Theory]
    [InlineData("the folder shown", "{root}", "{root}/b folder is no longer there; this is the nearest folder that is")]
    [InlineData("the folder and the one above it", "{above}", "{root}/b folder/deeper is no longer there; this is the nearest folder that is")]
    [InlineData("the file chosen", "{root}/b folder", "inner.json is no longer there")]
    [InlineData("a folder in the list", "{root}/b folder", "deeper/ is no longer there")]
    public void A_folder_or_file_removed_while_its_list_is_shown_gives_way_to_the_nearest_folder_with_a_message(string gone, string shown, string message)
    {
        // Gives "b folder" a folder and a file, so one fixture serves the four cases; only the
        // two-level case starts inside "deeper".
        var deeper = Path.Combine(_root, "b folder", "deeper");
        Directory.CreateDirectory(deeper);
        File.WriteAllText(Path.Combine(deeper, "inner.json"), "{}");
        var start = gone == "the folder and the one above it" ? deeper : Path.Combine(_root, "b folder");
        var answer = Open(start);
        var line = gone == "a folder in the list" ? "deeper/" : "inner.json";
        // The first click merely selects. The removal comes between the clicks, so the second one
        // acts on a line that is still drawn but whose target has gone.
        ClickRow(line);
        switch (gone)
        {
            case "the file chosen":
                File.Delete(Path.Combine(start, "inner.json"));
                break;
            case "a folder in the list":
                Directory.Delete(deeper, recursive: true);
                break;
            case "the folder and the one above it":
                Directory.Delete(Path.Combine(_root, "b folder"), recursive: true);
                break;
            default:
                Directory.Delete(start, recursive: true);
                break;
        }

        ClickRow(line);

        Assert.False(answer.IsDone);
        Assert.True(_browser.IsOpen);
        // {root} and {above} both stand for the test's folder: when "b folder" goes together with
        // "deeper", the nearest folder left is two levels up.
        Assert.Equal(shown.Replace("{root}", _root, StringComparison.Ordinal).Replace("{above}", _root, StringComparison.Ordinal), _browser.Directory);
        Assert.Contains(message.Replace("{root}", _root, StringComparison.Ordinal), _world.Engine.VisibleTexts());
        Assert.DoesNotContain(_world.Log, l => l.Contains("Exception", StringComparison.Ordinal));
        // The fresh list starts without a selection, so another click cannot open a line the
        // player never picked from it.
        Assert.Equal(-1, _browser.SelectedIndex);
    }

    // Long names that differ only in the middle keep the part that tells them apart, so the player
    // can tell them apart and a script clicks the one it means.
    [Fact]
    public void Long_names_that_differ_only_in_the_middle_get_captions_that_differ()
    {
        var many = Path.Combine(_root, "takes");
        Directory.CreateDirectory(many);
        string Name(int take) => $"Evening session with the whole band, take {take:00} of the second set, mixed.json";
        foreach (var take in new[] { 1, 2, 3 })
            File.WriteAllText(Path.Combine(many, Name(take)), "{}");
        var answer = Open(many);

        // Skips ".."; the files follow in name order, so captions[take - 1] belongs to that take.
        var captions = _browser.Entries.Skip(1).Select(e => e.Caption).ToList();

        Assert.Equal(3, captions.Distinct().Count());
        for (var take = 1; take <= 3; take++)
        {
            Assert.Contains($"take {take:00}", captions[take - 1], StringComparison.Ordinal);
            Assert.StartsWith("Evening", captions[take - 1], StringComparison.Ordinal);
            Assert.EndsWith("mixed.json", captions[take - 1], StringComparison.Ordinal);
            Assert.InRange(captions[take - 1].Length, 20, FileBrowserCaptions.MaxChars);
        }
        // Goes by caption alone, so two equal captions could have opened the wrong take.
        ClickRow(captions[1]);
        ClickRow(captions[1]);
        Assert.Equal(Path.Combine(many, Name(2)), answer.Path);
    }

    /// <summary>
    /// Clicks one point with the dialog open and again once it is closed. The second click, which
    /// does reach the scene's button, proves that the zero before it was the backdrop's doing and
    /// not a missed button.
    /// </summary>
    [Fact]
    public void The_backdrop_keeps_presses_from_the_scene_beneath_and_the_buttons_answer()
    {
        var answer = Open();
        ClickAt(new Vector2(60, 20));
        Assert.Equal(0, _clicksBeneath);
        Assert.False(answer.IsDone);
        _world.Engine.Input.ScriptedClicks.Add(FileBrowser.CancelCaption);
        _world.Step();
        Assert.True(answer.Cancelled);
        ClickAt(new Vector2(60, 20));
        Assert.Equal(1, _clicksBeneath);

        answer = Open();
        // One click selects the file and the Open button then takes the selected line, which makes
        // a second way to choose besides clicking the line twice.
        _world.Engine.Input.ScriptedClicks.Add("alpha.json");
        _world.Step();
        _world.Engine.Input.ScriptedClicks.Add(FileBrowser.OpenCaption);
        _world.Step();
        Assert.Equal(Path.Combine(_root, "alpha.json"), answer.Path);
    }

    [Fact]
    public void A_long_folder_scrolls_with_the_keys_the_wheel_and_the_arrows()
    {
        var many = Path.Combine(_root, "many");
        Directory.CreateDirectory(many);
        for (var i = 0; i < 25; i++)
            File.WriteAllText(Path.Combine(many, $"song {i:00}.json"), "{}");
        Open(many);
        // 25 files and ".." make 26 entries, so "song i" sits at index i + 1 and the lowest
        // possible end of scrolling is 26 minus the rows in view.
        Assert.Equal(26, _browser.Entries.Count);
        Assert.DoesNotContain("song 12.json", _world.Engine.VisibleTexts());
        Press(Key.End);
        Assert.Equal("song 24.json", Selected);
        Assert.Equal(26 - FileBrowser.Rows, _browser.TopIndex);
        Assert.Contains("song 24.json", _world.Engine.VisibleTexts());
        Press(Key.PageUp);
        // PageUp moves the selection from index 25 to 15, which is song 14.
        Assert.Equal("song 14.json", Selected);
        Assert.Equal(15, _browser.TopIndex);
        _world.Engine.Input.Wheel = 1;
        _world.Step();
        // One notch of the wheel scrolls three lines, from 15 to 12. An arrow click moves a page
        // less one line, so one line of the old view stays visible.
        Assert.Equal(12, _browser.TopIndex);
        _world.Engine.Input.ScriptedClicks.Add("▲");
        _world.Step();
        Assert.Equal(12 - (FileBrowser.Rows - 1), _browser.TopIndex);
        _world.Engine.Input.ScriptedClicks.Add("▲");
        _world.Step();
        // A full arrow step would pass the start of the list, so the top stops at 0.
        Assert.Equal(0, _browser.TopIndex);
        // Far more than the list holds, so the top stops at the last full page. Scrolling moves
        // the view and leaves the selection on song 14.
        _world.Engine.Input.Wheel = -100;
        _world.Step();
        Assert.Equal(26 - FileBrowser.Rows, _browser.TopIndex);
        Assert.Equal("song 14.json", Selected);
    }

    [Fact]
    public void An_empty_start_folder_opens_where_the_last_dialog_was_left_and_a_new_request_cancels_an_open_one()
    {
        // With no remembered folder, an empty start falls back to DefaultDirectory.
        _browser.DefaultDirectory = Path.Combine(_root, "A folder");
        var first = Open("");
        Assert.Equal(Path.Combine(_root, "A folder"), _browser.Directory);
        Assert.Contains("No folders or .json files here", _world.Engine.VisibleTexts());
        // Backspace returns to the root with "A folder/" selected, Down moves to "b folder/",
        // Enter goes in and Escape cancels there. A cancelled dialog still leaves its folder for
        // the next one.
        Press(Key.Backspace, Key.Down, Key.Enter, Key.Escape);
        Assert.True(first.Cancelled);
        var second = Open("");
        Assert.Equal(Path.Combine(_root, "b folder"), _browser.Directory);
        // One dialog serves one request at a time, so the earlier answer ends as cancelled and its
        // holder is not left waiting.
        var third = Open("");
        Assert.True(second.Cancelled);
        Assert.False(third.IsDone);
    }

    [Fact]
    public void Names_are_shown_as_written_and_long_ones_keep_their_start_and_extension()
    {
        // 100 characters: 11 of what looks like a colour tag, 80 x's and 9 for the ending. The tag
        // must appear as plain letters and the shortening must fall among the x's.
        var name = "<color=red>" + new string('x', 80) + " end.json";
        File.WriteAllText(Path.Combine(_root, name), "{}");
        Open();
        var caption = _browser.Entries.Single(e => e.Kind == FileBrowserEntryKind.File && e.Caption.StartsWith('<')).Caption;
        Assert.StartsWith("<color=red>", caption);
        Assert.EndsWith("x end.json", caption);
        Assert.True(caption.Length < name.Length);
        Assert.Contains(caption, _world.Engine.VisibleTexts());
    }

    /// <summary>
    /// Whoever holds the answer has to learn that the dialog went with its scene; otherwise it
    /// would stay pending with nobody left to complete it.
    /// </summary>
    [Fact]
    public void A_scene_that_goes_while_the_dialog_is_open_cancels_it()
    {
        var answer = Open();
        _world.Engine.LoadScene(0);
        _world.Step();
        Assert.True(answer.Cancelled);
    }
}
