/*
 * Checks that EngineLog writes its lines to a file and survives a file it cannot write to. The log
 * is static, so tests set it up with SetFile and ToConsole, write, and detach the file with
 * SetFile(null).
 */
using Fretline.Platform.Log;

namespace Fretline.Tests.Log;

public class EngineLogTests
{
    [Fact]
    public void A_log_file_that_cannot_be_written_is_reported_once_and_the_log_goes_on()
    {
        var error = new StringWriter();
        var standardError = Console.Error;
        // Must be in place before the first failing write, since the warning goes to standard
        // error; finally puts the real one back.
        Console.SetError(error);
        EngineLog.ToConsole = false;
        using var capture = EngineLog.Capture();
        try
        {
            // Every write to this device fails as on a full disk.
            EngineLog.SetFile("/dev/full");
            EngineLog.Write("first");
            EngineLog.Write("second");
            EngineLog.SetFile(null);
        }
        finally
        {
            Console.SetError(standardError);
        }

        Assert.Equal(["first", "second"], capture.Lines);
        // Two writes failed, yet one line of warning came out, and the capture still has both
        // lines.
        Assert.Equal(
            "warning: the log file /dev/full cannot be written (No space left on device); the game goes on without it",
            Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_writable_log_file_gets_every_line()
    {
        var path = Path.Combine(Path.GetTempPath(), $"fretline-log-{Guid.NewGuid():N}.log");
        EngineLog.ToConsole = false;
        try
        {
            EngineLog.SetFile(path);
            EngineLog.Write("one");
            EngineLog.Write("two");
            // Detaches the file before it is read back and deleted.
            EngineLog.SetFile(null);
            Assert.Equal(["one", "two"], File.ReadAllLines(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
