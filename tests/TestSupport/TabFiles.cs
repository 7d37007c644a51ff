using System.Globalization;

namespace Fretline.Tests.Support;

/// <summary>The shared tab files (../shared/tabs) and the note list expected of each, one line a note: onset, string, fret, MIDI note, length.</summary>
public static class TabFiles
{
    /// <summary>The folder's name under ../shared.</summary>
    public const string Shared = "tabs";

    /// <summary>How far apart two onsets may be and still agree, in seconds.</summary>
    public const double OnsetTolerance = 0.010;

    /// <summary>The folder, or null when it is not beside the checkout.</summary>
    public static string? Folder => RepoPaths.Shared(Shared);

    /// <summary>Every tab file's path under the folder ("guitarpro5/bends.gp5"), in order; none when the folder is absent.</summary>
    public static IEnumerable<string> All()
    {
        if (Folder is not { } folder)
            return [];
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder, p).Replace('\\', '/'))
            .Where(static p => !p.StartsWith("expected/", StringComparison.Ordinal) && !p.EndsWith(".md", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>Every tab file as a theory's rows; one row "(none)" when the folder is absent, as a theory needs a row (the shared attribute skips it then).</summary>
    public static TheoryData<string> Theory()
    {
        var data = new TheoryData<string>();
        foreach (var file in All())
            data.Add(file);
        if (data.Count == 0)
            data.Add("(none)");
        return data;
    }

    /// <summary>The format folder of a file ("guitarpro5").</summary>
    public static string Format(string file) => file[..file.IndexOf('/', StringComparison.Ordinal)];

    /// <summary>The full path of a file under the folder.</summary>
    public static string PathOf(string file) => Path.Combine(Folder ?? throw new InvalidOperationException("../shared/tabs is absent"), file);

    /// <summary>The expected note list of a file, or null when the file has none (no track of it is read).</summary>
    public static List<TabNote>? Expected(string file)
    {
        var path = PathOf(Path.Combine("expected", file + ".tsv"));
        return File.Exists(path) ? Parse(File.ReadAllLines(path)) : null;
    }

    /// <summary>The notes of a note list's lines; lines starting with "#" are headings.</summary>
    public static List<TabNote> Parse(IEnumerable<string> lines)
    {
        var notes = new List<TabNote>();
        foreach (var line in lines)
        {
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var f = line.Split('\t');
            notes.Add(new TabNote(double.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[1], CultureInfo.InvariantCulture),
                int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture), double.Parse(f[4], CultureInfo.InvariantCulture)));
        }
        return notes;
    }

    /// <summary>How many expected notes have a note of their own among the actual ones with the same string and fret and an onset within <see cref="OnsetTolerance"/>.</summary>
    public static int Agreeing(IReadOnlyList<TabNote> expected, IReadOnlyList<TabNote> actual)
    {
        var used = new bool[actual.Count];
        var agree = 0;
        foreach (var want in expected)
        {
            for (var i = 0; i < actual.Count; i++)
            {
                var got = actual[i];
                if (!used[i] && got.String == want.String && got.Fret == want.Fret && Math.Abs(got.Onset - want.Onset) <= OnsetTolerance)
                {
                    used[i] = true;
                    agree++;
                    break;
                }
            }
        }
        return agree;
    }
}
