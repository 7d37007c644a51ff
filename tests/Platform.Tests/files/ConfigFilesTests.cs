/*
 * Checks where configuration and data folders are placed, and how small text files are written and
 * read there. FolderFor and DataFolderFor work from the strings they are given, so their cases
 * need no real folders; WriteAtomically and TryRead are tried on a temporary folder. Both report
 * trouble by returning false with a reason in error.
 */
using Fretline.Platform.Files;

namespace Fretline.Tests.Files;

public sealed class ConfigFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets an empty folder of its own, and
    /// Dispose removes it with all its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fretline-config-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// An empty, missing or relative XDG value counts as unset and the home folder is used instead.
    /// A home that is empty or not absolute gives null, meaning no folder; with an absolute XDG
    /// value the home is not needed at all.
    /// </summary>
    [Theory]
    [InlineData("/players/p/.cfg", "/players/p", "/players/p/.cfg/fretline")]
    [InlineData("", "/players/p", "/players/p/.config/fretline")]
    [InlineData(null, "/players/p", "/players/p/.config/fretline")]
    [InlineData("relative/cfg", "/players/p", "/players/p/.config/fretline")]
    [InlineData(null, "", null)]
    [InlineData(null, "not/rooted", null)]
    [InlineData("/etc/xdg-user", null, "/etc/xdg-user/fretline")]
    public void The_folder_is_under_XDG_CONFIG_HOME_else_under_the_homes_config(string? configHome, string? home, string? expected) =>
        Assert.Equal(expected, ConfigFiles.FolderFor(configHome, home));

    /// <summary>
    /// The same rules as for the configuration folder, with .local/share as the fallback below the
    /// home.
    /// </summary>
    [Theory]
    [InlineData("/players/p/data", "/players/p", "/players/p/data/fretline")]
    [InlineData("", "/players/p", "/players/p/.local/share/fretline")]
    [InlineData(null, "/players/p", "/players/p/.local/share/fretline")]
    [InlineData("relative/data", "/players/p", "/players/p/.local/share/fretline")]
    [InlineData(null, "", null)]
    [InlineData(null, "not/rooted", null)]
    [InlineData("/srv/data", null, "/srv/data/fretline")]
    public void The_data_folder_is_under_XDG_DATA_HOME_else_under_the_homes_local_share(string? dataHome, string? home, string? expected) =>
        Assert.Equal(expected, ConfigFiles.DataFolderFor(dataHome, home));

    [Fact]
    public void A_write_makes_the_folder_and_replaces_the_old_text_leaving_nothing_else()
    {
        // Neither "a" nor "b" exists yet, so the first write has to create both levels.
        var path = Path.Combine(_folder, "a", "b", "settings.json");
        Assert.True(ConfigFiles.WriteAtomically(path, "first", out var error), error);
        Assert.True(ConfigFiles.WriteAtomically(path, "second ✓", out error), error);
        Assert.True(ConfigFiles.TryRead(path, out var text, out error));
        Assert.Equal("second ✓", text);
        // Listing the folder, not just reading the file, catches any temporary file left beside it
        // by the two writes.
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_write_that_cannot_be_made_says_why_and_leaves_no_file()
    {
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "x");
        // The path needs "file" to be a folder, but it is a plain file, so the parent cannot be
        // created.
        Assert.False(ConfigFiles.WriteAtomically(Path.Combine(blocker, "settings.json"), "text", out var error));
        Assert.False(string.IsNullOrEmpty(error));
        // A folder standing where the file should be is not replaced either.
        var folderInTheWay = Path.Combine(_folder, "taken");
        Directory.CreateDirectory(folderInTheWay);
        Assert.False(ConfigFiles.WriteAtomically(folderInTheWay, "text", out error));
        Assert.True(Directory.Exists(folderInTheWay));
        // GetFiles lists files only, so "taken" does not appear; a leftover from either failed
        // write into this folder would.
        Assert.Equal(["file"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_file_reads_as_none_and_a_folder_or_a_huge_file_as_unreadable()
    {
        // True with null text means there is no file, which is not an error; false means something
        // is there but cannot be read. Callers can fall back to defaults in the first case without
        // hiding the second.
        Assert.True(ConfigFiles.TryRead(Path.Combine(_folder, "none.json"), out var text, out var error));
        Assert.Null(text);
        Assert.Null(error);
        // A file where the folder should be means there is no settings file, as the folder's absence would.
        File.WriteAllText(Path.Combine(_folder, "plain"), "x");
        Assert.True(ConfigFiles.TryRead(Path.Combine(_folder, "plain", "settings.json"), out text, out error));
        Assert.Null(text);
        Assert.False(ConfigFiles.TryRead(_folder, out text, out error));
        Assert.Equal("this is a folder, not a file", error);
        var huge = Path.Combine(_folder, "huge.json");
        // One byte over the limit, the smallest size that must be refused.
        File.WriteAllBytes(huge, new byte[ConfigFiles.MaxLength + 1]);
        Assert.False(ConfigFiles.TryRead(huge, out text, out error));
        Assert.Null(text);
        Assert.Contains("more than", error);
    }
}
