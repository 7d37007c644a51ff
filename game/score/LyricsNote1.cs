using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>One syllable of the lyrics track.</summary>
public sealed class LyricsNote1
{
    /// <summary>The syllable's length.</summary>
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

    /// <summary>Whether the syllable is tied to the next one.</summary>
    [JsonProperty("tie", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public bool? Tie { get; set; }

    /// <summary>Whether the syllable ends a sentence.</summary>
    [JsonProperty("endSentence", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public bool? EndSentence { get; set; }

    /// <summary>Whether the note is a rest.</summary>
    [JsonProperty("isSilence", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(PlainTextConverter))]
    public bool? IsSilence { get; set; }
}
