namespace Fretline.Game.Tuner;

/// <summary>One open string of a tuning: its note's name ("E2") and the x of its place under the tuner, in scene units.</summary>
public readonly record struct OpenString(string Name, float X)
{
    /// <summary>The name without its octave ("E"), as the string is labelled.</summary>
    public string Letter => Name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
}
