/*
 * Checks how TunerSettings stores the input offset in its JSON file and what Load makes of bad
 * values. Each test instance gets its own temporary folder and log capture, both released in
 * Dispose. A load without complaints is recognised by an empty log.
 */
using Fretline.Game.Tuner;
using Fretline.Platform.Log;

namespace Fretline.Tests.Practice;

public sealed class InputOffsetSettingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-offset-").FullName;
    private readonly LogCapture _log;

    public InputOffsetSettingTests()
    {
        EngineLog.ToConsole = false;
        _log = EngineLog.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_input_offset_is_kept_in_ms_beside_the_other_settings()
    {
        var saved = TunerSettings.Load(_folder);
        Assert.Equal(0, saved.InputOffsetMs);
        saved.ReferencePitch = 442;
        saved.InputOffsetMs = 118;
        Assert.True(saved.Save());
        Assert.Contains("\"inputOffsetMs\": 118", File.ReadAllText(Path.Combine(_folder, TunerSettings.FileName)));
        // Loaded again from the folder, so the values come from the file and not from the saved
        // object.
        var read = TunerSettings.Load(_folder);
        Assert.Equal((118, 442), (read.InputOffsetMs, read.ReferencePitch));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Both ends, -500 and 1000, are accepted; one beyond either end, a fraction, a quoted number
    /// and null fall back to 0.
    /// </summary>
    [Theory]
    [InlineData("-500", -500)]
    [InlineData("1000", 1000)]
    [InlineData("-501", 0)]
    [InlineData("1001", 0)]
    [InlineData("12.5", 0)]
    [InlineData("\"120\"", 0)]
    [InlineData("null", 0)]
    public void An_offset_out_of_range_or_of_another_kind_is_reported_and_the_rest_is_kept(string value, int offset)
    {
        File.WriteAllText(Path.Combine(_folder, TunerSettings.FileName), $"{{\"a4\": 432, \"inputOffsetMs\": {value}}}");
        var read = TunerSettings.Load(_folder);
        Assert.Equal((offset, 432), (read.InputOffsetMs, read.ReferencePitch));
        // An expected 0 marks the rejected rows, so a valid 0 can't be added as a row without
        // changing this test.
        if (offset == 0)
            Assert.Contains(_log.Lines, l => l.Contains($"\"inputOffsetMs\" must be a whole number of ms from -500 to 1000, not {value}; using 0 ms", StringComparison.Ordinal));
        else
            Assert.Empty(_log.Lines);
    }
}
