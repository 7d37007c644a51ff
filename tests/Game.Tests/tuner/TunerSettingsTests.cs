/*
 * Checks how the tuner's settings go to and from a JSON file, using real files, links and pipes in
 * a temporary folder. Each case puts something at the settings path, by hand, through Make or
 * through Save, then calls TunerSettings.Load and compares the values it gives. The captured log
 * is checked as closely as the values, since a problem has to be reported in exact words and a
 * normal run has to stay silent. The cases use mkfifo, sleep, true and /dev/zero, so they need a
 * Unix-like system.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Fretline.Platform.Files;
using Fretline.Game.Tuner;
using Fretline.Platform.Log;

namespace Fretline.Tests.Tuner;

public sealed class TunerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case starts with an empty
    /// folder of its own and an empty log.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-settings-").FullName;
    private readonly LogCapture _log;

    public TunerSettingsTests()
    {
        // The capture must stand before a test calls Load, or the lines of that load would be
        // missing from the counts the tests make.
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
    }

    private string FilePath => Path.Combine(_folder, TunerSettings.FileName);

    public void Dispose()
    {
        _log.Dispose();
        // Recursive, because tests leave subfolders, pipes and links behind; a link is deleted as
        // a link, and what it leads to stays.
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Saves, reads into a new object, then saves again over the existing file, so both the first
    /// write and the replacement are covered.
    /// </summary>
    [Fact]
    public void The_settings_come_back_as_they_were_saved()
    {
        var saved = TunerSettings.Load(_folder);
        saved.ReferencePitch = 432;
        saved.Tuning = Tuning.Dadgad;
        // The quotes have to be escaped in JSON and the check mark takes more than one byte in
        // UTF-8, so a slip in either would change the name.
        saved.Microphone = "USB \"Guitar\" Interface ✓";
        Assert.True(saved.Save());

        var read = TunerSettings.Load(_folder);
        Assert.Equal(432, read.ReferencePitch);
        // Same, not Equal: the name in the file must lead back to the one shared Tuning object.
        Assert.Same(Tuning.Dadgad, read.Tuning);
        Assert.Equal("USB \"Guitar\" Interface ✓", read.Microphone);
        Assert.Empty(_log.Lines);
        // One file, replaced in one step: no temporary file stays beside it.
        Assert.Equal([FilePath], Directory.GetFiles(_folder));

        // Null has to replace the stored name, not leave the old one in the file. 466 is the top
        // of the accepted range and must pass.
        read.Microphone = null;
        read.ReferencePitch = 466;
        Assert.True(read.Save());
        var again = TunerSettings.Load(_folder);
        Assert.Null(again.Microphone);
        Assert.Equal(466, again.ReferencePitch);
    }

    [Fact]
    public void Without_a_file_or_a_folder_the_defaults_are_used_quietly()
    {
        var missing = TunerSettings.Load(_folder);
        Assert.Equal(440, missing.ReferencePitch);
        Assert.Same(Tuning.Standard, missing.Tuning);
        Assert.Null(missing.Microphone);
        // With no folder there is nowhere to write, yet Save returns true: having nothing to keep
        // is not a failure, and nothing is logged.
        var nowhere = TunerSettings.Load(null);
        Assert.Null(nowhere.Path);
        Assert.True(nowhere.Save());
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Two kinds of damage: text that does not parse, such as a cut-off object or one with words
    /// after it, and valid JSON whose root is an array, null or a string. The empty text is a case
    /// of its own with its own message.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "",
        "{",
        "{\"a4\": 432,",
        "[432, \"Drop D\"]",
        "null",
        "\"a4\"",
        "{\"a4\": 432} trailing",
        "a4=432\ntuning=Drop D\n",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_reported_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(FilePath, text);
        var settings = TunerSettings.Load(_folder);
        Assert.Equal(440, settings.ReferencePitch);
        Assert.Same(Tuning.Standard, settings.Tuning);
        Assert.Null(settings.Microphone);
        // One line for the whole file, not one for each setting that falls back to its default.
        var line = Assert.Single(_log.Lines);
        // The path is escaped because its dots would otherwise match any character. Either reason
        // in the second pattern is accepted for any non-empty text, so a new row needs no reason
        // of its own.
        Assert.Matches(text.Length == 0
            ? $"^Settings: cannot read {Regex.Escape(FilePath)} \\(the file is empty\\);"
            : $"^Settings: {Regex.Escape(FilePath)} is damaged \\((it is not valid JSON at line \\d+, byte \\d+|it holds no settings object)\\);", line);
        Assert.EndsWith($"; using the defaults, and the file will be kept as {FilePath}.bad when a setting changes", line);
        // System.Text.Json puts "LineNumber" in its exception messages; the log must carry the
        // reworded position instead of that raw text.
        Assert.DoesNotContain("LineNumber", line, StringComparison.Ordinal);
    }

    // (what stands at settings.json, the reason it is not read). None of them is read at all, and none
    // holds up the start: a pipe that no one writes to would wait for ever, and /dev/zero never ends.
    public static TheoryData<string, string> NotSettingsFiles => new()
    {
        { "link to /dev/zero", "it is a device, not a file" },
        { "pipe", "it is a pipe, not a file" },
        { "link to a pipe", "it is a pipe, not a file" },
        { "65 KB", "the file is 65 KB, more than the 64 KB it may have" },
        { "not UTF-8", "the bytes at line 1, byte 3 are not UTF-8 text" },
        { "UTF-16", "it is UTF-16 text, and only UTF-8 is read: save it as UTF-8" },
        { "folder", "this is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(NotSettingsFiles))]
    public async Task Settings_are_read_only_from_a_regular_UTF8_file_of_at_most_64_KB(string kind, string reason)
    {
        Make(kind, FilePath);

        // Read on another thread, so a read that hangs fails the test instead of holding it; its lines go to this
        // test's log, and the pool thread is given back with the log it had, so later work on it writes elsewhere.
        var log = EngineLog.Current;
        // Twenty seconds is only the limit for a hang; WaitAsync then throws a TimeoutException
        // and the test fails.
        var settings = await Task.Run(() =>
        {
            var before = EngineLog.Current;
            EngineLog.Current = log;
            try
            {
                return TunerSettings.Load(_folder);
            }
            finally
            {
                EngineLog.Current = before;
            }
        }).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(440, settings.ReferencePitch);
        // Only the start of the line is compared, as what follows the defaults part is checked by
        // other tests.
        Assert.StartsWith($"Settings: cannot read {FilePath} ({reason}); using the defaults", Assert.Single(_log.Lines));
    }

    [Fact]
    public void A_file_of_exactly_64_KB_is_read()
    {
        var text = "{\"a4\": 432}";
        // The text is plain ASCII, so one character is one byte and the padding brings the file to
        // exactly MaxLength. Spaces after the object are legal JSON, so only a wrong size limit
        // could refuse it.
        File.WriteAllText(FilePath, text + new string(' ', ConfigFiles.MaxLength - text.Length));
        Assert.Equal(432, TunerSettings.Load(_folder).ReferencePitch);
        Assert.Empty(_log.Lines);
    }

    // Whatever the file held that could not be used is still there after the first change: the change
    // is written to a new file, the old one kept beside it, and the log says where.
    [Theory]
    [InlineData("damaged")]
    [InlineData("65 KB")]
    [InlineData("not UTF-8")]
    [InlineData("UTF-16")]
    [InlineData("pipe")]
    [InlineData("link to /dev/zero")]
    public void A_file_that_could_not_be_used_is_moved_aside_before_the_first_change_is_written(string kind)
    {
        Make(kind, FilePath);
        // Reading a pipe without a writer would block and /dev/zero has no end, so for these two
        // the kind of the moved entry is checked below instead of its bytes.
        var before = kind is "pipe" or "link to /dev/zero" ? null : File.ReadAllBytes(FilePath);
        var settings = TunerSettings.Load(_folder);
        Assert.Single(_log.Lines);

        // Two changes on purpose: the first moves the unusable file aside, the second must simply
        // replace the new file. Were it to move again, the .bad copy would be overwritten by good
        // settings.
        settings.ReferencePitch = 450;
        Assert.True(settings.Save());
        settings.ReferencePitch = 451;
        Assert.True(settings.Save());

        var aside = FilePath + ".bad";
        if (before != null)
            Assert.Equal(before, File.ReadAllBytes(aside));
        else if (kind == "pipe")
            Assert.True(LocalFile.IsSpecial(aside));
        else
            Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        // The new file must stand in place of the link. Written through it, the settings would
        // vanish into /dev/zero.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(451, TunerSettings.Load(_folder).ReferencePitch);
        Assert.Equal($"Settings: {FilePath} could not be used, so it is kept as {aside} and new settings are written in its place", _log.Lines[1]);
        Assert.Equal(2, _log.Lines.Count);
    }

    [Fact]
    public void A_folder_in_the_files_place_is_neither_moved_nor_overwritten()
    {
        Directory.CreateDirectory(FilePath);
        var settings = TunerSettings.Load(_folder);
        settings.ReferencePitch = 450;
        // Saving fails both times but is logged once, so with the line from Load the log ends at
        // two.
        Assert.False(settings.Save());
        Assert.False(settings.Save());
        Assert.True(Directory.Exists(FilePath));
        Assert.False(Path.Exists(FilePath + ".bad"));
        Assert.Equal($"Settings: cannot move {FilePath} aside (it is a folder), so it is not overwritten and the settings are not kept", _log.Lines[^1]);
        Assert.Equal(2, _log.Lines.Count);
    }

    // A settings file kept elsewhere and linked in stays linked: the change goes to the file the link
    // leads to, and a damaged one is kept beside it.
    [Theory]
    [InlineData("{\"a4\": 432}", false)]
    [InlineData("{\"a4\": ", true)]
    [InlineData(null, false)]
    public void A_link_is_written_through_to_the_file_it_leads_to(string? held, bool damaged)
    {
        // The real file lies in a subfolder, so files made beside it can be told from files made
        // beside the link.
        var kept = Path.Combine(_folder, "dotfiles", "fretline.json");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        if (held != null)
            File.WriteAllText(kept, held);
        // The target is relative, and so is resolved from the link's own folder, not from the
        // working directory of the test run.
        File.CreateSymbolicLink(FilePath, Path.Combine("dotfiles", "fretline.json"));
        var settings = TunerSettings.Load(_folder);
        // Only an intact file gives 432. A damaged one gives the default 440, and so does a link
        // whose target does not exist yet, the row where held is null.
        Assert.Equal(held != null && !damaged ? 432 : 440, settings.ReferencePitch);
        settings.Tuning = Tuning.DropD;

        Assert.True(settings.Save());

        // The link keeps its relative target word for word; a save that renamed its new file onto
        // the link would have replaced it.
        Assert.Equal(Path.Combine("dotfiles", "fretline.json"), new FileInfo(FilePath).LinkTarget);
        Assert.Contains("\"Drop D\"", File.ReadAllText(kept), StringComparison.Ordinal);
        Assert.Same(Tuning.DropD, TunerSettings.Load(_folder).Tuning);
        // A .bad file appears beside the target only when there was something unusable to keep;
        // the missing target leaves none.
        Assert.Equal(damaged, File.Exists(kept + ".bad"));
        if (damaged)
            Assert.Equal(held, File.ReadAllText(kept + ".bad"));
        // The temporary file has to be gone from the target's folder, not just from the folder of
        // the link.
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(kept)!), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    // A run killed between writing its temporary file and renaming it leaves the file behind; the next
    // start removes it, but never one that a run still going may be about to rename.
    [Fact]
    public void Temporary_files_of_runs_that_have_ended_are_removed_at_start()
    {
        // The command true exits at once, which gives the id of a run that has ended; sleep gives
        // the id of one still going. The id in a temporary file's name decides whether it may be
        // removed.
        using var ended = Process.Start(new ProcessStartInfo("true"))!;
        ended.WaitForExit();
        using var running = Process.Start(new ProcessStartInfo("sleep", "30"))!;
        try
        {
            var stale = Path.Combine(_folder, $".{TunerSettings.FileName}.{ended.Id}.tmp");
            var live = Path.Combine(_folder, $".{TunerSettings.FileName}.{running.Id}.tmp");
            // The name starts with another file's name, so it does not belong to these settings
            // and has to stay.
            var other = Path.Combine(_folder, ".other.json.1.tmp");
            foreach (var file in new[] { stale, live, other })
                File.WriteAllText(file, "{\"a4\": 4");
            // A good settings file stands beside the leftovers, so the cleaning must not disturb
            // reading: 441 is loaded, not the cut-off 4 of the temporary files.
            File.WriteAllText(FilePath, "{\"a4\": 441}");

            Assert.Equal(441, TunerSettings.Load(_folder).ReferencePitch);

            Assert.False(File.Exists(stale));
            Assert.True(File.Exists(live));
            Assert.True(File.Exists(other));
            Assert.Equal($"Settings: removed .{TunerSettings.FileName}.{ended.Id}.tmp, left beside {FilePath} by a run that was stopped while saving", Assert.Single(_log.Lines));
        }
        finally
        {
            // Disposing a Process only frees its handle, so without this the sleep would run on
            // after the test, also when an assertion fails.
            running.Kill();
        }
    }

    /// <summary>
    /// Puts the thing named by kind at path, which must still be free. A kind without a case of its
    /// own, such as "damaged", gets the cut-off JSON of the default branch.
    /// </summary>
    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "pipe":
            case "link to a pipe":
                // For a plain pipe the fifo is the settings path itself; for a link it gets the
                // name path + ".fifo" and the link at path leads to it.
                var fifo = kind == "pipe" ? path : path + ".fifo";
                // .NET has no call that makes a fifo at a path, so the mkfifo command does it.
                // Waiting for it ensures the pipe exists before Load looks.
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [fifo]))!)
                    mkfifo.WaitForExit();
                if (kind != "pipe")
                    File.CreateSymbolicLink(path, fifo);
                break;
            case "65 KB":
                // The object is 11 characters long, so the file is exactly 65 * 1024 = 66560
                // bytes. It is valid JSON, so its size is the only ground for refusing it.
                File.WriteAllText(path, "{\"a4\": 432}" + new string(' ', (65 * 1024) - 11));
                break;
            case "not UTF-8":
                File.WriteAllBytes(path, [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x7D]);
                break;
            case "UTF-16":
                // Encoding.Unicode is little-endian UTF-16, and WriteAllText puts its byte order
                // mark in front.
                File.WriteAllText(path, "{\"a4\": 432}", Encoding.Unicode);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.WriteAllText(path, "{\"a4\": 4");
                break;
        }
    }

    // A bad value loses only itself: the other settings of the file are kept.
    [Theory]
    [InlineData("{\"a4\": 500, \"tuning\": \"Drop D\"}", "\"a4\" must be a whole number of Hz from 415 to 466, not 500; using 440", 440, "Drop D")]
    [InlineData("{\"a4\": 432.5, \"tuning\": \"Drop D\"}", "\"a4\" must be a whole number of Hz from 415 to 466, not 432.5; using 440", 440, "Drop D")]
    [InlineData("{\"a4\": \"432\", \"tuning\": \"Drop D\"}", "\"a4\" must be a whole number of Hz from 415 to 466, not \"432\"; using 440", 440, "Drop D")]
    [InlineData("{\"a4\": 432, \"tuning\": \"Drop Z\"}", "\"tuning\" must be one of \"Standard\", \"Drop D\", \"Half-step down\", \"DADGAD\", \"Open G\", \"Open D\", not \"Drop Z\"; using Standard", 432, "Standard")]
    [InlineData("{\"a4\": 432, \"tuning\": 7, \"microphone\": [1]}", "\"tuning\" must be one of", 432, "Standard")]
    [InlineData("{\"a4\": 432, \"microphone\": {\"name\": \"x\"}}", "\"microphone\" must be a microphone's name, not {\"name\": \"x\"}; using the first microphone", 432, "Standard")]
    public void A_bad_value_is_reported_and_only_it_takes_its_default(string text, string message, int a4, string tuning)
    {
        File.WriteAllText(FilePath, text);
        var settings = TunerSettings.Load(_folder);
        Assert.Equal(a4, settings.ReferencePitch);
        Assert.Equal(tuning, settings.Tuning.Name);
        // Null in every row: the microphone is either absent from the text or not a string.
        Assert.Null(settings.Microphone);
        // One row holds two bad values, so the message is searched for among all lines instead of
        // expecting a single one.
        Assert.Contains(_log.Lines, l => l.StartsWith($"Settings: in {FilePath}, ", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_the_tuner_does_not_know_are_left_alone()
    {
        // The lower-case "open d" also shows that a tuning's name is matched without regard to
        // case, and that this is no reason for a log line.
        File.WriteAllText(FilePath, "{\"a4\": 441, \"theme\": \"dark\", \"tuning\": \"open d\"}");
        var settings = TunerSettings.Load(_folder);
        Assert.Equal(441, settings.ReferencePitch);
        Assert.Same(Tuning.OpenD, settings.Tuning);
        Assert.Empty(_log.Lines);
    }

    // A folder that cannot be made (a file stands in its way) loses the settings of the run, says so
    // once, and leaves the old file alone.
    [Fact]
    public void An_unwritable_folder_is_reported_once_and_the_save_fails_softly()
    {
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "not a folder");
        // The folder asked for would lie inside a plain file, so it can never be created. Loading
        // from it is as quiet as from any missing folder; the single line below comes from saving.
        var settings = TunerSettings.Load(Path.Combine(blocker, "fretline"));
        settings.ReferencePitch = 450;
        Assert.False(settings.Save());
        settings.ReferencePitch = 451;
        Assert.False(settings.Save());
        var line = Assert.Single(_log.Lines);
        // The reason in the brackets comes from the system and may differ between machines, so
        // only the text around it is fixed.
        Assert.StartsWith($"Settings: cannot write {Path.Combine(blocker, "fretline", TunerSettings.FileName)} (", line);
        Assert.EndsWith("; the settings are not kept", line);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void The_file_is_plain_indented_json_with_the_settings()
    {
        var settings = TunerSettings.Load(_folder);
        settings.ReferencePitch = 415;
        settings.Tuning = Tuning.HalfStepDown;
        settings.CountInClick = false;
        Assert.True(settings.Save());
        // Pins the exact keys, their order, the indent and the final line break. An unset
        // microphone is written as null and the untouched offset as 0, while line endings are
        // evened out so the platform's own do not matter.
        Assert.Equal("{\n  \"a4\": 415,\n  \"tuning\": \"Half-step down\",\n  \"microphone\": null,\n  \"countInClick\": false,\n  \"inputOffsetMs\": 0\n}\n", File.ReadAllText(FilePath, Encoding.UTF8).ReplaceLineEndings("\n"));
        Assert.False(TunerSettings.Load(_folder).CountInClick);
    }
}
