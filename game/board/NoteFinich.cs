using Fretline.Platform.Log;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

/// <summary>A trigger area that logs each collider entering it and switches that collider off, so it reports once.</summary>
public class NoteFinich : Behaviour
{
    private const int MaxCachedLines = 256;

    // Markers share their template's name, so a line is made once per name, not once per marker.
    private static readonly Dictionary<string, string> Lines = [];

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        EngineLog.Write(LineFor(other.GameObject.Name));
        other.Enabled = false;
    }

    private static string LineFor(string name)
    {
        if (Lines.TryGetValue(name, out var line))
            return line;
        line = "<color=blue>MEASURE " + name + "</color>";
        if (Lines.Count < MaxCachedLines)
            Lines[name] = line;
        return line;
    }
}
