using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>One measure: its tempo, metre and notes.</summary>
public sealed class The1_Value
{
    /// <summary>Tempo in beats per minute.</summary>
    [JsonProperty("bpm", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(ParseStringConverter))]
    public long? Bpm { get; set; }

    /// <summary>Beats in a measure.</summary>
    [JsonProperty("beat", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(ParseStringConverter))]
    public long? Beat { get; set; }

    /// <summary>The note value that counts as one beat.</summary>
    [JsonProperty("beatType", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(ParseStringConverter))]
    public long? BeatType { get; set; }

    /// <summary>The measure's note ids in order.</summary>
    [JsonProperty("notes", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(DecodeArrayConverter))]
    public long[]? Notes { get; set; }

    /// <summary>The name of the song section the measure begins.</summary>
    [JsonProperty("sectionName", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? SectionName { get; set; }
}
