/*
 * Replays a rendered take to a new ChordJudge in chunks of a sixtieth of a second and prints what
 * the judge measured around one strum. Show feeds the samples in order, asks for a verdict after
 * every chunk and prints only at the chosen moments. The verdicts land in one hearings array that
 * is overwritten chunk by chunk, so a printout shows the latest chunk only. Listed turns the peaks
 * of both spectra into text.
 */
using Fretline.Platform.Chords;
using Fretline.Platform.Music;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>Shows how the judge hears one strum of a bench take: the peaks of the window and the level each candidate note took, for finding out why a case goes wrong.</summary>
public static class Probe
{
    /// <summary>Plays the take to the judge and prints its view of strum <paramref name="strumIndex"/> at each of <paramref name="after"/> s after the strum.</summary>
    public static void Show(ChordTake take, int strumIndex, double[] after, bool peaks, bool spectrum = false, bool onlyHeard = false)
    {
        int rate = take.Rate, chunk = rate / 60;
        var judge = new ChordJudge(rate) { ReferencePitch = take.ReferencePitch };
        var strum = take.Strums[strumIndex];
        var notes = strum.Due;
        var hearings = new NoteHearing[notes.Length];
        Console.WriteLine($"strum {strumIndex} at {strum.Time:0.00} s, due {string.Join(" ", notes.Select(n => n.Pitch))}");
        foreach (var p in strum.Plucks)
            Console.WriteLine($"  pluck string {p.String} fret {p.Fret} ({ChordShape.OpenStrings[p.String - 1] + p.Fret}) at +{(p.Start - strum.Time) * 1000:0} ms gain {p.Gain:0.00}");
        int next = 0;
        // The times in after must ascend, because next only moves forward. With onlyHeard it stays
        // at 0, so the loop ends 0.45 s after the strum instead; an empty after prints no chunk in
        // either mode.
        for (int start = 0; start + chunk <= take.Samples.Length && next < after.Length && (!onlyHeard || start < (strum.Time + 0.45) * rate); start += chunk)
        {
            double now = (double)(start + chunk) / rate;
            judge.Listen(take.Samples.AsSpan(start, chunk), now);
            // The judge hears the sound before the strum too, but has no notes due until 0.1 s
            // ahead of it.
            if (now < strum.Time - 0.1)
            {
                judge.Judge([], hearings);
                continue;
            }
            judge.Judge(notes, hearings);
            bool anyHeard = onlyHeard && hearings.Take(notes.Length).Any(h => h.Heard) && now <= strum.Time + 0.4;
            if (!anyHeard && (onlyHeard || now < strum.Time + after[next]))
                continue;
            // One printout uses up one time: 50 and 51 ms give the first chunk ending at or after
            // 50 ms, then the chunk after it, about 17 ms later.
            if (!onlyHeard)
                next++;
            Console.WriteLine($" +{(now - strum.Time) * 1000:0} ms:");
            if (peaks)
            {
                Console.WriteLine("  peaks: " + Listed(judge.Spectrum.Peaks));
                Console.WriteLine("  long: " + Listed(judge.LongSpectrum.Peaks));
            }
            if (spectrum)
            {
                var sp = judge.Spectrum;
                Console.WriteLine("  bins: " + string.Join(" ", Enumerable.Range(2, (int)(700 / sp.BinHz)).Select(b => $"{b * sp.BinHz:0}:{20 * Math.Log10(sp.Magnitudes[b]):0}/{20 * Math.Log10(sp.Floor[b]):0}")));
            }
            var candidates = judge.Explainer.Candidates;
            var line = "  took:";
            foreach (int c in Enumerable.Range(0, candidates.Count).OrderBy(candidates.Midi))
            {
                var e = judge.Evidence(c);
                // A due candidate is listed even at level 0, where the logarithm gives minus
                // infinity; the others need some level.
                if (e.Level > 0 || c < candidates.DueCount)
                    line += $" {new Pitch(candidates.Midi(c))} {20 * Math.Log10(e.Level):0}dB (excess {e.Excess:0.00}/{e.Support}{(e.Fundamental ? "" : " no-f0")})";
            }
            Console.WriteLine(line);
            Console.WriteLine("  due:" + string.Concat(Enumerable.Range(0, notes.Length).Select(i => $" {notes[i].Pitch}{(hearings[i].Heard ? "*" : "")} {hearings[i].Strength:0.00}{(double.IsFinite(hearings[i].StruckAt) ? $" struck {(hearings[i].StruckAt - strum.Time) * 1000:0}" : "")};")));
        }
    }

    // Each peak as its frequency in Hz and level in dBFS.
    private static string Listed(PeakSet peaks) =>
        string.Join(" ", Enumerable.Range(0, peaks.Count).Select(p => $"{peaks.Hz[p]:0.0}/{20 * Math.Log10(peaks.Amplitude[p]):0}"));
}
