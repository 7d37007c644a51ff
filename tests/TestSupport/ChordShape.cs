using Fretline.Platform.Chords;
using Fretline.Platform.Music;

namespace Fretline.Tests.Support;

/// <summary>A chord as a guitarist's hand holds it in standard tuning: the fret of each string (index 0 is string 1, high E), -1 where a string is not played.</summary>
public sealed record ChordShape(string Name, int[] Frets)
{
    /// <summary>The open strings in standard tuning, string 1 (E4) to string 6 (E2).</summary>
    public static readonly Pitch[] OpenStrings = [new(64), new(59), new(55), new(50), new(45), new(40)];

    /// <summary>The chords the judge is measured on: open chords, a barre chord, a power chord and an octave shape.</summary>
    public static readonly ChordShape[] Set =
    [
        new("Em", [0, 0, 0, 2, 2, 0]),
        new("C", [0, 1, 0, 2, 3, -1]),
        new("G", [3, 0, 0, 0, 2, 3]),
        new("D", [2, 3, 2, 0, -1, -1]),
        new("Am", [0, 1, 2, 2, 0, -1]),
        new("E", [0, 0, 1, 2, 2, 0]),
        new("A", [0, 2, 2, 2, 0, -1]),
        new("F", [1, 1, 2, 3, 3, 1]),
        new("G5", [-1, -1, -1, 5, 5, 3]),
        new("C octave", [-1, -1, 5, -1, 3, -1]),
    ];

    /// <summary>The notes the shape sounds, lowest string first.</summary>
    public DueNote[] Notes()
    {
        var notes = new List<DueNote>();
        for (int s = 6; s >= 1; s--)
        {
            if (Frets[s - 1] >= 0)
                notes.Add(new DueNote(OpenStrings[s - 1] + Frets[s - 1], s, Frets[s - 1]));
        }
        return [.. notes];
    }

    /// <summary>The same shape with every played string moved by a number of frets.</summary>
    public ChordShape Shifted(int frets) => new($"{Name}{frets:+0;-0}", [.. Frets.Select(f => f < 0 ? f : f + frets)]);

    /// <summary>The same shape with one string (1 to 6) at another fret.</summary>
    public ChordShape WithString(int stringNumber, int fret)
    {
        var frets = (int[])Frets.Clone();
        frets[stringNumber - 1] = fret;
        return new($"{Name}/{stringNumber}:{fret}", frets);
    }

    /// <summary>The same shape with one string (1 to 6) a fret up, or a fret down where a fret up would sound another of its notes: the string played a semitone off.</summary>
    public ChordShape OneStringOff(int stringNumber)
    {
        int fret = Frets[stringNumber - 1];
        int up = OpenStrings[stringNumber - 1].Midi + fret + 1;
        return WithString(stringNumber, Notes().Any(n => n.Pitch.Midi == up) && fret > 0 ? fret - 1 : fret + 1);
    }

    /// <summary>Only the lowest string of the shape.</summary>
    public ChordShape LowestOnly()
    {
        int lowest = Array.FindLastIndex(Frets, f => f >= 0);
        var frets = Enumerable.Repeat(-1, 6).ToArray();
        frets[lowest] = Frets[lowest];
        return new(Name + " lowest", frets);
    }
}
