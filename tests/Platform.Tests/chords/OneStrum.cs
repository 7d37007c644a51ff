using Fretline.Platform.Chords;

namespace Fretline.Tests.Platform.Chords;

/// <summary>A take of one strum against one due chord, played to a fresh judge: which of the due notes were credited.</summary>
internal static class OneStrum
{
    /// <summary>A firm strum, down, the pick taking 20 ms across the strings.</summary>
    public static readonly StrumStyle Firm = StrumStyle.Firm;

    /// <summary>A made or a recorded guitar by its name.</summary>
    public static GuitarSound Guitar(string name) => GuitarSound.All.Concat(GuitarSound.Recorded).Single(g => g.Name == name);

    /// <summary>The due shape's notes credited when <paramref name="played"/> is strummed (nothing when null) on a guitar tuned to <paramref name="a4"/> Hz, the judge set to <paramref name="judgeA4"/> (the same unless given), in the order of <see cref="ChordShape.Notes"/>.</summary>
    public static bool[] Credited(string guitar, ChordShape due, ChordShape? played, double a4 = 440, StrumStyle? style = null, Action<ChordTake>? background = null, double? judgeA4 = null)
    {
        var take = ChordTake.Single(Guitar(guitar), due, played, style ?? Firm, a4);
        background?.Invoke(take);
        var judge = new ChordJudge(take.Rate) { ReferencePitch = judgeA4 ?? a4 };
        return ChordCredits.Run(judge, take)[0];
    }

    /// <summary>
    /// The notes of <paramref name="chord"/> credited when it is strummed with one string at another fret right after
    /// <paramref name="before"/> is played right, as in a song (the strums 1.2 s apart, in the varied style
    /// <paramref name="style"/> and the one after it, the take drawn with <paramref name="seed"/>), as "E2 B2".
    /// </summary>
    public static string CreditedAfter(string guitar, string before, string chord, int stringNumber, int fret, int style, int seed)
    {
        ChordShape first = Shape(before), due = Shape(chord);
        var take = ChordTake.AfterChord(Guitar(guitar), first, due, due.WithString(stringNumber, fret), style, 440, seed);
        var judge = new ChordJudge(take.Rate) { ReferencePitch = 440 };
        return Names(due, ChordCredits.Run(judge, take)[1]);
    }

    /// <summary>A chord of the measured set by its name.</summary>
    public static ChordShape Shape(string name) => ChordShape.Set.Single(s => s.Name == name);

    /// <summary>The names of every note of a shape, as "E2 B2": what a right strum of it credits.</summary>
    public static string AllNames(ChordShape shape) => Names(shape, [.. shape.Notes().Select(_ => true)]);

    /// <summary>The names of the credited notes, as "E2 B2".</summary>
    public static string Names(ChordShape due, bool[] credited) =>
        string.Join(" ", due.Notes().Where((_, i) => credited[i]).Select(n => n.Pitch.Name));
}
