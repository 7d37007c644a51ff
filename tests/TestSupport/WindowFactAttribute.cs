namespace Fretline.Tests.Support;

/// <summary>A fact that opens the game's window under xvfb-run; skipped, with the install line, where xvfb is absent.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Xvfb.Missing is { } reason)
            Skip = reason;
    }
}
