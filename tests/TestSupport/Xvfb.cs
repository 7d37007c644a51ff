namespace Fretline.Tests.Support;

/// <summary>The virtual X server that windowed runs need where there is no screen.</summary>
public static class Xvfb
{
    /// <summary>The xvfb-run program, or null when it (or xauth, which it needs) is not installed.</summary>
    public static string? Program { get; } = Find("xvfb-run") is { } run && Find("xauth") != null ? run : null;

    /// <summary>Why window tests are skipped, or null when they can run.</summary>
    public static string? Missing => Program == null
        ? "xvfb-run is not installed; install it with: sudo apt-get install -y xvfb xauth"
        : null;

    private static string? Find(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
