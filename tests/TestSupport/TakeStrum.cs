using Fretline.Platform.Chords;

namespace Fretline.Tests.Support;

/// <summary>One strum of a generated take: when the score wants it (seconds), the notes the score expects and the strings actually plucked.</summary>
public sealed record TakeStrum(double Time, DueNote[] Due, PluckedNote[] Plucks)
{
    /// <summary>When a due note's string was plucked at its due fret, in seconds, or null when it was not.</summary>
    public double? PluckedAt(DueNote note)
    {
        foreach (var pluck in Plucks)
        {
            if (pluck.String == note.String && pluck.Fret == note.Fret)
                return pluck.Start;
        }
        return null;
    }
}
