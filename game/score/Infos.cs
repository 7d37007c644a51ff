using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Song information.</summary>
public sealed class Infos
{
    /// <summary>The song's title.</summary>
    [JsonProperty("title", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? Title { get; set; }

    /// <summary>The performing artist.</summary>
    [JsonProperty("artist", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? Artist { get; set; }

    /// <summary>The kind of guitar.</summary>
    [JsonProperty("guitarType", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? GuitarType { get; set; }

    /// <summary>The tuning, one record per string.</summary>
    [JsonProperty("tuning", NullValueHandling = NullValueHandling.Ignore)]
    public Tuning?[]? Tuning { get; set; }

    /// <summary>The capo position, as free text.</summary>
    [JsonProperty("capo", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public string? Capo { get; set; }
}
