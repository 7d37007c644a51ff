using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>One note of the rhythm track.</summary>
public sealed class RhythmNote
{
    /// <summary>The note's length.</summary>
    [JsonProperty("time", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainNumberConverter))]
    public long? Time { get; set; }

    /// <summary>The written note value.</summary>
    [JsonProperty("type", NullValueHandling = NullValueHandling.Ignore)]
    public TypeEnum? Type { get; set; }

    /// <summary>The sung text.</summary>
    [JsonProperty("lyrics", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? Lyrics { get; set; }
}
