using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fretline.Game.Score;

/// <summary>One chord of the harmony track.</summary>
public sealed class HarmonyNote1
{
    /// <summary>The chord's length.</summary>
    [JsonProperty("time", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainNumberConverter))]
    public long? Time { get; set; }

    /// <summary>The written note value.</summary>
    [JsonProperty("type", NullValueHandling = NullValueHandling.Ignore)]
    public TypeEnum? Type { get; set; }

    /// <summary>The chord's name.</summary>
    [JsonProperty("chordName", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? ChordName { get; set; }

    /// <summary>The strings played, kept as read.</summary>
    [JsonProperty("stringPlayed", NullValueHandling = NullValueHandling.Ignore)]
    public JToken[]? StringPlayed { get; set; }

    /// <summary>The fretting records of the chord, kept as read.</summary>
    [JsonProperty("leftHand", NullValueHandling = NullValueHandling.Ignore)]
    public JToken[]? LeftHand { get; set; }

    /// <summary>The time signature, as free text.</summary>
    [JsonProperty("signature", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? Signature { get; set; }
}
