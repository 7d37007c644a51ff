using System.Text;
using Fretline.Game.Tuner;
using Fretline.Platform.Log;

namespace Fretline.Tests.Tuner;

public sealed class TunerSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-settings-").FullName;
    private readonly LogCapture _log;

    public TunerSettingsTests()
    {
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
    }

    private string FilePath => Path.Combine(_folder, TunerSettings.FileName);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_settings_come_back_as_they_were_saved()
    {
        var saved = TunerSettings.Load(_folder);
        saved.ReferencePitch = 432;
        saved.Tuning = Tuning.Dadgad;
        saved.Microphone = "USB \"Guitar\" Interface ✓";
        Assert.True(saved.Save());

        var read = TunerSettings.Load(_folder);
        Assert.Equal(432, read.ReferencePitch);
        Assert.Same(Tuning.Dadgad, read.Tuning);
        Assert.Equal("USB \"Guitar\" Interface ✓", read.Microphone);
        Assert.Empty(_log.Lines);
        // One file, replaced in one step: no temporary file stays beside it.
        Assert.Equal([FilePath], Directory.GetFiles(_folder));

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
        var nowhere = TunerSettings.Load(null);
        Assert.Null(nowhere.Path);
        Assert.True(nowhere.Save());
        Assert.Empty(_log.Lines);
    }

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
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith($"Settings: {FilePath} is damaged (", line);
        Assert.EndsWith("; using the defaults", line);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_and_the_defaults_are_used()
    {
        File.WriteAllBytes(FilePath, [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x7D]);
        Assert.Equal(440, TunerSettings.Load(_folder).ReferencePitch);
        File.Delete(FilePath);
        File.WriteAllText(FilePath, new string(' ', 70_000) + "{}");
        Assert.Equal(440, TunerSettings.Load(_folder).ReferencePitch);
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        Assert.Same(Tuning.Standard, TunerSettings.Load(_folder).Tuning);

        Assert.Collection(
            _log.Lines,
            l => Assert.Equal($"Settings: cannot read {FilePath} (it is not UTF-8 text); using the defaults", l),
            l => Assert.StartsWith($"Settings: cannot read {FilePath} (it is 70002 bytes long", l),
            l => Assert.Equal($"Settings: cannot read {FilePath} (it is a folder); using the defaults", l));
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
        Assert.Null(settings.Microphone);
        Assert.Contains(_log.Lines, l => l.StartsWith($"Settings: in {FilePath}, ", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Keys_the_tuner_does_not_know_are_left_alone()
    {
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
        var settings = TunerSettings.Load(Path.Combine(blocker, "fretline"));
        settings.ReferencePitch = 450;
        Assert.False(settings.Save());
        settings.ReferencePitch = 451;
        Assert.False(settings.Save());
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith($"Settings: cannot write {Path.Combine(blocker, "fretline", TunerSettings.FileName)} (", line);
        Assert.EndsWith("; the settings are not kept", line);
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void The_file_is_plain_indented_json_with_the_three_settings()
    {
        var settings = TunerSettings.Load(_folder);
        settings.ReferencePitch = 415;
        settings.Tuning = Tuning.HalfStepDown;
        Assert.True(settings.Save());
        Assert.Equal("{\n  \"a4\": 415,\n  \"tuning\": \"Half-step down\",\n  \"microphone\": null,\n  \"inputOffsetMs\": 0\n}\n", File.ReadAllText(FilePath, Encoding.UTF8).ReplaceLineEndings("\n"));
    }
}
