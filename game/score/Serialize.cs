using Newtonsoft.Json;

namespace Fretline.Game.Score;

/// <summary>Writes a score model back to document text.</summary>
public static class Serialize
{
    /// <summary>Returns the compact document text of the model; throws a <see cref="JsonException"/> when a value has no written form, and then returns no text at all.</summary>
    public static string ToJson(this ScoreJson self) => JsonConvert.SerializeObject(self, Converter.Settings);
}
