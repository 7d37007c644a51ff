using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>A wrapper that holds one measure under the key "1".</summary>
public sealed class Measure
{
    /// <summary>The wrapped measure.</summary>
    [JsonProperty("1", NullValueHandling = NullValueHandling.Ignore)]
    public The1_Value? The1 { get; set; }
}
