using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fretline.Game.Score;

/// <summary>The fretting hand's part of a note.</summary>
public sealed class LeftHand
{
    private JToken? _bar;

    /// <summary>Pitch names keyed by string number text ("1" to "6").</summary>
    [JsonProperty("pitch", NullValueHandling = NullValueHandling.Ignore, ItemConverterType = typeof(PlainTextConverter))]
    public Dictionary<string, string?>? Pitch { get; set; }

    /// <summary>The finger that stops the string.</summary>
    [JsonProperty("fingering", NullValueHandling = NullValueHandling.Ignore)]
    public Fingering? Fingering { get; set; }

    /// <summary>The fret, 0 for the open string.</summary>
    [JsonProperty("fret", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainNumberConverter))]
    public long? Fret { get; set; }

    /// <summary>The stopped string, 1 (high E) to 6 (low E).</summary>
    [JsonProperty("string", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainNumberConverter))]
    public long? String { get; set; }

    /// <summary>A barre, any JSON value kept as read; written as null when empty.</summary>
    [JsonProperty("bar", NullValueHandling = NullValueHandling.Include)]
    public JToken? Bar
    {
        get => _bar;
        // The reader hands a JSON null over as a null token; an empty field is plain null.
        set => _bar = value is { Type: JTokenType.Null } ? null : value;
    }
}
