using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>The tuning of one string.</summary>
public sealed class Tuning
{
    /// <summary>The string number.</summary>
    [JsonProperty("string", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(ParseStringConverter))]
    public long? String { get; set; }

    /// <summary>The open string's pitch name.</summary>
    [JsonProperty("pitch", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? Pitch { get; set; }
}
