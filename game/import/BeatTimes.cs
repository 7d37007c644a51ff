namespace Fretline.Game.Import;

/// <summary>Places the beats of one voice of a bar in time, grace beats included.</summary>
internal static class BeatTimes
{
    // A thirty-second note, in quarter notes.
    private const double GraceQuarters = 0.125;

    /// <summary>Each beat with its position and length, in quarter notes from the bar's start.</summary>
    /// <remarks>
    /// Ordinary beats follow one another. The grace beats before a beat share the time of one thirty-second
    /// note, whatever value they are written with, as players sound them: they are played just ahead of the
    /// beat they ornament and shorten the beat before it (or fall before the bar's start when there is none).
    /// A grace beat on the beat is played at its place and delays the beat it ornaments by its written length.
    /// </remarks>
    public static List<(Beat Beat, double Position, double Length)> Of(List<Beat> voice)
    {
        var placed = new List<(Beat Beat, double Position, double Length)>(voice.Count);
        var position = 0.0;
        var previousMain = -1;
        var i = 0;
        while (i < voice.Count)
        {
            var first = i;
            var graces = 0;
            var onBeat = 0.0;
            while (i < voice.Count && voice[i].Grace != GraceKind.None)
            {
                if (voice[i].Grace == GraceKind.BeforeBeat)
                    graces++;
                else
                    onBeat += voice[i].Duration.Quarters;
                i++;
            }
            var before = graces > 0 ? GraceQuarters : 0;
            if (before > 0 && previousMain >= 0)
            {
                var p = placed[previousMain];
                placed[previousMain] = p with { Length = Math.Max(0, p.Length - before) };
            }
            var graceBefore = position - before;
            var graceOn = position;
            for (var g = first; g < i; g++)
            {
                var length = voice[g].Grace == GraceKind.BeforeBeat ? before / graces : voice[g].Duration.Quarters;
                if (voice[g].Grace == GraceKind.BeforeBeat)
                {
                    placed.Add((voice[g], graceBefore, length));
                    graceBefore += length;
                }
                else
                {
                    placed.Add((voice[g], graceOn, length));
                    graceOn += length;
                }
            }
            if (i == voice.Count)
                break;
            var beat = voice[i];
            var full = beat.Duration.Quarters;
            previousMain = placed.Count;
            placed.Add((beat, position + onBeat, Math.Max(0, full - onBeat)));
            position += full;
            i++;
        }
        return placed;
    }
}
