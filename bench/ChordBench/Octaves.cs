/*
 * Replays rendered takes through a ChordJudge in steps of a sixtieth of a second and keeps the
 * best evidence for due notes 12, 19 or 24 semitones above a plucked string. Collect does this for
 * one take with a judge of its own. Report runs it for the guitars in parallel, pools the rows and
 * prints how many played and unplayed notes reach each threshold. A threshold separates well when
 * many played notes reach it and few unplayed ones do.
 */
using Fretline.Platform.Chords;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>How far apart the judge's evidence lies for notes an octave (or another whole multiple) above a sounding string, played and not played.</summary>
public static class Octaves
{
    /// <summary>Prints, for played and for unplayed such notes, the share of strums whose best frame reaches each threshold of the evidence.</summary>
    public static void Report(IReadOnlyList<GuitarSound> guitars, Func<GuitarSound, int, ChordTake> take)
    {
        var played = new List<(float Left, float Spread, float Level)>();
        var unplayed = new List<(float Left, float Spread, float Level)>();
        var lk = new object();
        // The take delegate is called from several threads at once, so it must allow that.
        Parallel.ForEach(guitars, guitar =>
        {
            foreach (int c in new[] { 0, 3 })
            {
                var t = take(guitar, c);
                var rows = Collect(t);
                // The lists are shared between threads; the slow Collect stays outside the lock.
                lock (lk)
                {
                    foreach (var r in rows.Where(r => !r.Played && r.Best.Left >= 3.5f))
                        Console.WriteLine($"  high: {guitar.Name} case {c} {r.Name} excess {r.Best.Left:0.0}");
                    played.AddRange(rows.Where(r => r.Played).Select(r => r.Best));
                    unplayed.AddRange(rows.Where(r => !r.Played).Select(r => r.Best));
                }
            }
        });
        Console.WriteLine($"octave-type notes: {played.Count} played, {unplayed.Count} not played");
        // The division is in floating point, so an empty list prints NaN and does not throw.
        foreach (var th in new[] { 1.2f, 1.5f, 1.8f, 2.2f, 2.7f, 3.5f })
            Console.WriteLine($"  excess >= {th:0.0}: played {100.0 * played.Count(p => p.Left >= th) / played.Count:0}%  unplayed {100.0 * unplayed.Count(p => p.Left >= th) / unplayed.Count:0}%");
        foreach (var th in new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f })
            Console.WriteLine($"  spread/loudest >= {th:0.0}: played {100.0 * played.Count(p => p.Spread >= th) / played.Count:0}%  unplayed {100.0 * unplayed.Count(p => p.Spread >= th) / unplayed.Count:0}%");
    }

    private static List<(bool Played, string Name, (float Left, float Spread, float Level) Best)> Collect(ChordTake take)
    {
        int rate = take.Rate, chunk = rate / 60;
        var judge = new ChordJudge(rate) { ReferencePitch = take.ReferencePitch };
        // Judge needs room for a strum's due notes; the hearings themselves are not read here,
        // only the candidates.
        var hearings = new NoteHearing[16];
        var rows = new List<(bool, string, (float, float, float))>();
        var best = new Dictionary<(int, int), (float, float, float)>();
        for (int start = 0; start + chunk <= take.Samples.Length; start += chunk)
        {
            double now = (double)(start + chunk) / rate;
            judge.Listen(take.Samples.AsSpan(start, chunk), now);
            for (int s = 0; s < take.Strums.Length; s++)
            {
                var strum = take.Strums[s];
                if (now < strum.Time - 0.1 || now > strum.Time + 0.4)
                    continue;
                judge.Judge(strum.Due, hearings);
                // Judging begins 100 ms before the strum, but evidence is gathered only from 100
                // to 400 ms after it.
                if (now < strum.Time + 0.1)
                    continue;
                var ex = judge.Explainer;
                float loudest = 0;
                for (int c = 0; c < ex.Count; c++)
                    loudest = Math.Max(loudest, judge.Candidate(c).Level);
                for (int n = 0; n < strum.Due.Length; n++)
                {
                    var note = strum.Due[n];
                    // With a string sounding MIDI 40, due notes 52, 59 and 64 qualify. A played
                    // note qualifies through another string, as its own gives a difference of 0.
                    bool octaveType = strum.Plucks.Any(p => (note.Pitch.Midi - (ChordShape.OpenStrings[p.String - 1].Midi + p.Fret)) is 12 or 19 or 24);
                    if (!octaveType)
                        continue;
                    var e = judge.Candidate(ex.IndexOf(note.Pitch.Midi)).Evidence;
                    // Excess counts as 0 unless the fundamental is there and support is at least
                    // 3; spread and level are relative to the loudest candidate of the frame.
                    var v = (e.Fundamental && e.Support >= 3 ? e.Excess : 0, e.Spread / loudest, e.Level / loudest);
                    // Each figure keeps its own maximum, so they may come from different frames:
                    // (2.0, 0.1, 0.5) and (1.5, 0.3, 0.4) give (2.0, 0.3, 0.5).
                    best[(s, n)] = best.TryGetValue((s, n), out var b) ? (Math.Max(b.Item1, v.Item1), Math.Max(b.Item2, v.Item2), Math.Max(b.Item3, v.Item3)) : v;
                }
            }
        }
        foreach (var ((s, n), v) in best)
            rows.Add((take.Strums[s].PluckedAt(take.Strums[s].Due[n]) != null, $"strum {s} {take.Strums[s].Due[n].Pitch}", v));
        return rows;
    }
}
