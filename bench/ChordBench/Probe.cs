using Fretline.Platform.Chords;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>Shows how the judge hears one strum: the peaks of the window and the level each candidate note took, for finding out why a case goes wrong.</summary>
public static class Probe
{
    /// <summary>Strums <paramref name="played"/> on a guitar against the due <paramref name="due"/> and prints the judge's view <paramref name="after"/> s after the strum.</summary>
    public static void Show(GuitarSound guitar, ChordShape due, ChordShape? played, double after, double a4, StrumStyle style)
    {
        var take = ChordTake.Render(guitar, [(due, played)], [style], a4, 5, every: 2.4);
        int rate = take.Rate, chunk = rate / 60;
        var judge = new ChordJudge(rate) { ReferencePitch = a4 };
        var notes = due.Notes();
        var hearings = new NoteHearing[notes.Length];
        double strum = take.Strums[0].Time;
        for (int start = 0; start + chunk <= take.Samples.Length; start += chunk)
        {
            double now = (double)(start + chunk) / rate;
            judge.Listen(take.Samples.AsSpan(start, chunk), now);
            if (now < strum - 0.1)
                continue;
            judge.Judge(notes, hearings);
            if (now >= strum + after)
                break;
        }
        Console.WriteLine($"{guitar.Name}: due {due.Name}, played {played?.Name ?? "nothing"}, {after * 1000:0} ms after the strum");
        foreach (var p in take.Strums[0].Plucks)
            Console.WriteLine($"  pluck string {p.String} fret {p.Fret} at +{(p.Start - strum) * 1000:0} ms gain {p.Gain:0.00}");
        var peaks = judge.Spectrum.Peaks;
        Console.Write("  peaks:");
        for (int p = 0; p < peaks.Count; p++)
            Console.Write($" {peaks.Hz[p]:0.0}/{20 * Math.Log10(peaks.Amplitude[p]):0}");
        Console.WriteLine();
        var explainer = judge.Explainer;
        var order = Enumerable.Range(0, explainer.Count).OrderBy(explainer.Midi);
        foreach (int c in order)
        {
            var (level, support) = judge.Candidate(c);
            if (level > 0)
                Console.WriteLine($"  candidate {new Fretline.Platform.Music.Pitch(explainer.Midi(c)),-4} level {20 * Math.Log10(level):0.0} dB support {support}");
        }
        for (int i = 0; i < notes.Length; i++)
            Console.WriteLine($"  {notes[i].Pitch,-4} string {notes[i].String}: {hearings[i]}");
    }
}
