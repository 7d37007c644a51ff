using Fretline.Platform.Music;

namespace Fretline.Game.Library;

/// <summary>A track's tuning in a player's words: the name of the tuner's tuning it is ("Drop D"), else its open strings' letters from the lowest ("C G D G B E").</summary>
public static class TuningNames
{
    /// <summary>The words for open strings given string 1 (the highest) first; empty for none.</summary>
    public static string Describe(IReadOnlyList<Pitch> stringOneFirst)
    {
        ArgumentNullException.ThrowIfNull(stringOneFirst);
        foreach (var tuning in Tuner.Tuning.All)
        {
            if (tuning.Pitches.Count == stringOneFirst.Count && tuning.Pitches.SequenceEqual(stringOneFirst.Reverse()))
                return tuning.Name;
        }
        return string.Join(' ', stringOneFirst.Reverse().Select(static p => p.Letter));
    }

    /// <summary>The words for open strings written as note names, string 1 first ("E4 B3 G3 D3 A2 E2"), as the songs folder's index keeps them; the text itself when it holds no such names.</summary>
    public static string Describe(string stringOneFirst)
    {
        ArgumentNullException.ThrowIfNull(stringOneFirst);
        var names = stringOneFirst.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var pitches = new Pitch[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (!Pitch.TryParse(names[i], out pitches[i]))
                return stringOneFirst;
        }
        return Describe(pitches);
    }
}
