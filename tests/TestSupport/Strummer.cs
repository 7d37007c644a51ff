namespace Fretline.Tests.Support;

/// <summary>Turns a chord shape into the plucks of one strum: down (low string first) or up, spread over a time, each string a little louder or softer.</summary>
public static class Strummer
{
    /// <summary>
    /// Adds the plucks of a strum of <paramref name="shape"/> whose first string sounds at <paramref name="start"/> s and
    /// whose strings are damped at <paramref name="end"/> s, spread over <paramref name="spread"/> s, at a level
    /// (gain of each pluck) of <paramref name="level"/> give or take <paramref name="jitterDb"/> dB.
    /// </summary>
    public static void Strum(List<PluckedNote> plucks, ChordShape shape, double start, double end, bool down, double spread, double level, Random rng, double jitterDb = 3)
    {
        var strings = Enumerable.Range(1, 6).Where(s => shape.Frets[s - 1] >= 0).ToList();
        // String 6 is the lowest: a down strum meets it first.
        strings.Sort((a, b) => down ? b.CompareTo(a) : a.CompareTo(b));
        for (int i = 0; i < strings.Count; i++)
        {
            double share = strings.Count == 1 ? 0 : (double)i / (strings.Count - 1);
            // The pick does not cross the strings at an even pace.
            double t = start + spread * Math.Clamp(share + 0.1 * (2 * rng.NextDouble() - 1) * (i == 0 ? 0 : 1), 0, 1);
            double gain = level * Math.Pow(10, jitterDb * (2 * rng.NextDouble() - 1) / 20);
            plucks.Add(new PluckedNote(strings[i], shape.Frets[strings[i] - 1], t, end, gain));
        }
    }
}
