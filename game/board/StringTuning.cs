using Fretline.Game.Tuner;
using Fretline.Platform.Engine;
using Fretline.Platform.Music;

namespace Fretline.Game.Board;

/// <summary>
/// The open notes of the board's six strings, which the strings sound from, are named by and are judged at:
/// standard tuning until a song gives its own. Kept with the game, so it outlives a scene load as the song selector does.
/// </summary>
public static class StringTuning
{
    /// <summary>Number of strings.</summary>
    public const int Strings = 6;

    /// <summary>Standard tuning, string 1 (high E) first: E4 B3 G3 D3 A2 E2.</summary>
    public static IReadOnlyList<Pitch> Standard { get; } = [.. Enumerable.Range(1, Strings).Select(Tuning.Standard.OpenPitch)];

    /// <summary>The open note of string 1 (high E) to 6 (low E).</summary>
    public static Pitch OpenNote(int stringNumber)
    {
        if (stringNumber is < 1 or > Strings)
            throw new ArgumentOutOfRangeException(nameof(stringNumber), stringNumber, "The strings are numbered 1 to 6.");
        return Open[stringNumber - 1];
    }

    /// <summary>The note string 1 to 6 sounds at a fret (0 the open string).</summary>
    public static Pitch Sounding(int stringNumber, int fret) => OpenNote(stringNumber) + fret;

    /// <summary>Tunes the strings to six open notes, string 1 (the highest) first.</summary>
    public static void Use(IReadOnlyList<Pitch> openNotes)
    {
        ArgumentNullException.ThrowIfNull(openNotes);
        if (openNotes.Count != Strings)
            throw new ArgumentException($"a tuning has {Strings} strings, not {openNotes.Count}", nameof(openNotes));
        EngineState.Of<BoardState>().OpenNotes = [.. openNotes];
    }

    /// <summary>Tunes the strings back to standard tuning.</summary>
    public static void UseStandard() => Use(Standard);

    private static IReadOnlyList<Pitch> Open => EngineState.Of<BoardState>().OpenNotes ?? Standard;
}
