namespace Fretline.Tests.Support;

/// <summary>Places beside the checkout that tests and benches read: the repository root and the shared corpus.</summary>
public static class RepoPaths
{
    /// <summary>Environment variable that points at a corpus folder elsewhere.</summary>
    public const string CorpusVariable = "FRETLINE_CORPUS";

    /// <summary>The folder holding Fretline.slnx, found upwards from the running assembly; null outside a checkout.</summary>
    public static string? RepoRoot { get; } = FindRoot();

    /// <summary>The corpus folder: <see cref="CorpusVariable"/> when set, else ../shared/corpus beside the checkout; null when neither exists.</summary>
    public static string? CorpusFolder { get; } = FindCorpus();

    /// <summary>Why corpus tests are skipped, or null when the corpus is there.</summary>
    public static string? CorpusMissing => CorpusFolder == null
        ? $"the guitar corpus is not here: put it at ../shared/corpus beside the checkout or set {CorpusVariable}"
        : null;

    /// <summary>A folder of ../shared beside the checkout (the JSON test suite, say), or null when it is absent.</summary>
    public static string? Shared(string folder)
    {
        if (RepoRoot == null)
            return null;
        var path = Path.GetFullPath(Path.Combine(RepoRoot, "..", "shared", folder));
        return Directory.Exists(path) ? path : null;
    }

    /// <summary>The path of a corpus file; fails the test when the corpus is there but the file is not.</summary>
    public static string Corpus(string file)
    {
        var folder = CorpusFolder ?? throw new InvalidOperationException(CorpusMissing);
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
            throw new FileNotFoundException($"corpus file {file} is not in {folder}", path);
        return path;
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fretline.slnx")))
                return dir.FullName;
        }
        return null;
    }

    private static string? FindCorpus()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(CorpusVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return Directory.Exists(fromEnvironment) ? Path.GetFullPath(fromEnvironment) : null;
        return Shared("corpus");
    }
}
