using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>A wrapper that holds one lyrics note under the key "1".</summary>
public sealed class LyricsNote
{
    /// <summary>The wrapped lyrics note.</summary>
    [JsonProperty("1", NullValueHandling = NullValueHandling.Ignore)]
    public LyricsNote1? The1 { get; set; }
}
