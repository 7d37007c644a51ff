using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>One note of the guitar part.</summary>
public sealed class Note
{
    /// <summary>The note's length in quarters of a measure.</summary>
    [JsonProperty("time", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainNumberConverter))]
    public double? Time { get; set; }

    /// <summary>The written note value.</summary>
    [JsonProperty("type", NullValueHandling = NullValueHandling.Ignore)]
    public TypeEnum? Type { get; set; }

    /// <summary>Ids into the fretting hand's records; the game reads the first.</summary>
    [JsonProperty("leftHand", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(DecodeArrayConverter))]
    public long[]? LeftHand { get; set; }

    /// <summary>Ids into the plucking hand's records; the game reads the first.</summary>
    [JsonProperty("rightHand", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(DecodeArrayConverter))]
    public long[]? RightHand { get; set; }

    /// <summary>String numbers tied over from the previous note.</summary>
    [JsonProperty("tiedString", NullValueHandling = NullValueHandling.Ignore, ItemConverterType = typeof(PlainNumberConverter))]
    public long[]? TiedString { get; set; }

    /// <summary>A free-text movement marker.</summary>
    [JsonProperty("newStartMovement", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? NewStartMovement { get; set; }

    /// <summary>Whether the note belongs to a repeated passage.</summary>
    [JsonProperty("isRepeatMode", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public bool? isRepeatMode { get; set; }
}
