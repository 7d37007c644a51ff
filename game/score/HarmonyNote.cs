using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>A wrapper that holds one harmony note under the key "1".</summary>
public sealed class HarmonyNote
{
    /// <summary>The wrapped harmony note.</summary>
    [JsonProperty("1", NullValueHandling = NullValueHandling.Ignore)]
    public HarmonyNote1? The1 { get; set; }
}
