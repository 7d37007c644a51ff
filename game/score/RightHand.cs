using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>The plucking hand's part of a note.</summary>
public sealed class RightHand
{
    /// <summary>The plucked string, 1 (high E) to 6 (low E).</summary>
    [JsonProperty("string", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainNumberConverter))]
    public long? String { get; set; }

    /// <summary>The stroke, as free text.</summary>
    [JsonProperty("strock", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? Strock { get; set; }
}
