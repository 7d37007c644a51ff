using Fretline.Platform.Log;

namespace Fretline.Platform.Audio;

/// <summary>The microphone list as the start-up options arrange it.</summary>
internal static class DeviceOrder
{
    /// <summary>Moves the first name containing <paramref name="micName"/> (any case) to the front; with no match the list is empty.</summary>
    public static string[] Arrange(IReadOnlyList<string> devices, string? micName)
    {
        var names = devices.ToList();
        if (string.IsNullOrEmpty(micName))
            return [.. names];
        int match = names.FindIndex(n => n.Contains(micName, StringComparison.OrdinalIgnoreCase));
        if (match < 0)
        {
            EngineLog.Write($"No microphone matches \"{micName}\"; running without a microphone");
            return [];
        }
        string chosen = names[match];
        names.RemoveAt(match);
        names.Insert(0, chosen);
        return [.. names];
    }
}
