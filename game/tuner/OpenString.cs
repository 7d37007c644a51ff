using Fretline.Platform.Music;

namespace Fretline.Game.Tuner;

/// <summary>One open string of a tuning: its note and the x of its place under the tuner, in scene units.</summary>
public readonly record struct OpenString(Pitch Note, float X)
{
    /// <summary>The note's name ("E2").</summary>
    public string Name => Note.Name;

    /// <summary>The name without its octave ("E"), as the string is labelled.</summary>
    public string Letter => Note.Letter;
}
