using Fretline.Platform.Files;
using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>The root of a score document.</summary>
public sealed class ScoreJson
{
    /// <summary>The body of the document.</summary>
    [JsonProperty("score", NullValueHandling = NullValueHandling.Ignore)]
    public Score? score { get; set; }

    /// <summary>Reads a whole score document; null for the JSON literal null; throws a <see cref="JsonException"/> for text that is not a well-formed score.</summary>
    public static ScoreJson? FromJson(string json) => ScoreReader.Read(json);

    /// <summary>Reads a whole score document from UTF-8 bytes (a leading byte order mark is skipped), as <see cref="FromJson(string)"/> does.</summary>
    public static ScoreJson? FromJson(byte[] utf8) => ScoreReader.Read(utf8);

    /// <summary>The largest score file read, in bytes; the built-in songs are a few hundred KB.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Reads a score file of at most <see cref="MaxFileBytes"/> as <see cref="FromJson(byte[])"/> does; throws <see cref="UnreadableFileException"/> when the file cannot be used.</summary>
    public static ScoreJson? FromFile(string path) => ScoreReader.Read(LocalFile.ReadAllBytes(path, MaxFileBytes));

    /// <summary>Every link of the guitar part that the board follows and that leads nowhere, and every value it cannot place on a board of frets 0 to <paramref name="highestFret"/>, each once, in playing order.</summary>
    public IReadOnlyList<string> BrokenLinks(int highestFret) => SongPlanner.Plan(score, highestFret).Warnings;
}
