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

    /// <summary>Every link of the guitar part that the board follows and that leads nowhere, each once, in playing order.</summary>
    public IReadOnlyList<string> BrokenLinks() => new LinkWalk(score).Warnings;
}
