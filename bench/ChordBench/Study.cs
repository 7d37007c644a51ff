/*
 * Compares ways to tell whether an upper note sounds when its partials fall on those of a lower
 * note. Run renders pairs of notes with and without the upper one, matches the lower note's
 * partials at several ages, and passes their amplitudes to Features, which scores them by many
 * rival formulas. The scores gather in one dictionary under text keys of feature, age, present or
 * absent, and multiple. Once the renders are done, Run splits those keys again to print how well
 * each feature separates the two groups.
 */
using System.Globalization;
using Fretline.Platform.Chords;
using Fretline.Platform.Music;
using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>
/// M in Pairs is the lower note's partial on which the upper fundamental falls, nearly or exactly.
/// In standard tuning, string 6 open and string 4 at fret 2 are an octave apart, so M is 2; strings
/// 5 and 1 open are 19 semitones apart, a ratio of about 2.997, so M is 3.
/// </summary>
public static class Study
{
    // (lower string, fret, upper string, fret, multiple)
    private static readonly (int Ls, int Lf, int Us, int Uf, int M)[] Pairs =
    [
        (6, 0, 4, 2, 2), (5, 0, 3, 2, 2), (6, 3, 3, 0, 2), (5, 3, 3, 5, 2), (4, 0, 2, 3, 2), (6, 1, 4, 3, 2), (5, 2, 2, 0, 2), (4, 2, 1, 0, 2),
        (5, 0, 1, 0, 3), (6, 0, 2, 0, 3), (6, 3, 2, 3, 3), (4, 0, 1, 5, 3),
    ];

    public static void Run(string[] args)
    {
        var guitars = GuitarSound.Studied;
        // Ages in seconds must ascend, since ai steps through them once per render.
        var ages = new[] { 0.033, 0.05, 0.067, 0.1, 0.15, 0.25 };
        var stats = new Dictionary<string, List<double>>();
        // One seeded generator feeds the gains in loop order, so adding a pair or a repeat changes
        // the gains of the renders after it.
        var rng = new Random(5);
        foreach (var g in guitars)
        {
            foreach (var pair in Pairs)
            {
                for (int rep = 0; rep < 12; rep++)
                {
                    foreach (bool present in new[] { true, false })
                    {
                        var plucks = new List<PluckedNote>();
                        double t0 = 0.3;
                        // The upper string follows the lower by 0, 10, 20 or 30 ms, three rounds
                        // of these over the 12 repeats.
                        double spread = rep % 4 * 0.01;
                        // The gain is random within 3 dB either way, a factor of about 0.71 to
                        // 1.41.
                        plucks.Add(new PluckedNote(pair.Ls, pair.Lf, t0, t0 + 1, Math.Pow(10, (rng.NextDouble() * 2 - 1) * 3 / 20)));
                        if (present)
                            plucks.Add(new PluckedNote(pair.Us, pair.Uf, t0 + spread, t0 + 1, Math.Pow(10, (rng.NextDouble() * 2 - 1) * 3 / 20)));
                        // The seed leaves out whether the upper note is present, so both renders
                        // of a repeat share it: repeat 2 on string 6 gives 100 + 62 + 42 = 204.
                        var x = GuitarSynth.Render(g, plucks, 440, 0.8, 100 + rep * 31 + pair.Ls * 7);
                        var hiss = Noise.White(x.Length, rep);
                        for (int i = 0; i < x.Length; i++)
                            x[i] += 1e-4f * hiss[i];
                        int rate = g.Rate;
                        int lMidi = ChordShape.OpenStrings[pair.Ls - 1].Midi + pair.Lf;
                        double f0 = new Pitch(lMidi).Frequency(440);
                        var spectrum = new PeakSpectrum(rate, 4096, 3150);
                        var matcher = new PartialMatcher();
                        var strumMax = new Dictionary<string, double>();
                        int chunk = rate / 60;
                        int ai = 0;
                        for (int end = chunk; end <= x.Length && ai < ages.Length; end += chunk)
                        {
                            double now = (double)end / rate;
                            if (end < 4096)
                                continue;
                            spectrum.Analyse(x.AsSpan(0, end), now);
                            // Age counts from the upper note's pluck time even when that note is
                            // absent, so both groups are measured at the same moments.
                            double age = now - t0 - spread;
                            if (age < ages[ai])
                                continue;
                            matcher.Match(0, spectrum.Peaks, f0, pair.Lf);
                            int n = matcher.Partials(0);
                            // The two extra slots stay 0, so index 0 and index n + 1 can be read
                            // as silent neighbours. A partial without a matched peak is 0 as well.
                            var o = new double[n + 2];
                            for (int k = 1; k <= n; k++)
                            {
                                int p = matcher.PeakOf(0, k);
                                o[k] = p >= 0 ? spectrum.Peaks.Amplitude[p] : 0;
                            }
                            foreach (var (name, value) in Features(o, n, pair.M))
                            {
                                // The best score of the strum is kept from 50 ms on; the 33 ms
                                // reading is left out of it.
                                if (ages[ai] >= 0.05)
                                    strumMax[name] = Math.Max(strumMax.GetValueOrDefault(name, -99), value);
                                string key = $"{name}|{ages[ai] * 1000:0}|{(present ? "P" : "A")}|m{pair.M}{(args.Contains("per-guitar") ? "-" + g.Name : "")}";
                                if (!stats.TryGetValue(key, out var list))
                                    stats[key] = list = [];
                                list.Add(value);
                            }
                            ai++;
                        }
                        foreach (var (name, value) in strumMax)
                        {
                            // The strum's best scores go under the age 999, which parses as a
                            // number and so sorts after the real ages in the report.
                            string key = $"{name}|999|{(present ? "P" : "A")}|m{pair.M}{(args.Contains("per-guitar") ? "-" + g.Name : "")}";
                            if (!stats.TryGetValue(key, out var list))
                                stats[key] = list = [];
                            list.Add(value);
                        }
                    }
                }
            }
        }
        // Groups by feature name and multiple, parts 0 and 3 of the key. With per-guitar the
        // guitar's name is joined to the multiple, which gives every guitar its own tables. A
        // feature name must not contain the separator.
        foreach (var group in stats.GroupBy(kv => string.Join("|", kv.Key.Split('|')[0], kv.Key.Split('|')[3])))
        {
            Console.WriteLine($"== {group.Key}");
            foreach (var ageGroup in group.GroupBy(kv => kv.Key.Split('|')[1]).OrderBy(a => int.Parse(a.Key, CultureInfo.InvariantCulture)))
            {
                // Both groups must hold values for this age, as First throws when one is missing.
                // Sorting lets the percentiles below be read by index: with 96 values, 5 % is
                // index 4 and 95 % is index 91.
                var p = ageGroup.First(kv => kv.Key.Split('|')[2] == "P").Value.Order().ToList();
                var a = ageGroup.First(kv => kv.Key.Split('|')[2] == "A").Value.Order().ToList();
                // The threshold that passes 95 % of present, and the share of absent above it; and the one that lets 5 % of absent pass.
                double t95 = p[(int)(p.Count * 0.05)];
                double absentAbove = a.Count(v => v >= t95) * 100.0 / a.Count;
                double a95 = a[(int)(a.Count * 0.95)];
                double presentAbove = p.Count(v => v > a95) * 100.0 / p.Count;
                Console.WriteLine($"  {ageGroup.Key,4} ms: present p5 {t95:0.00} p50 {p[p.Count / 2]:0.00} | absent p50 {a[a.Count / 2]:0.00} p95 {a95:0.00} | absent over present-p5: {absentAbove:0.0}% | present over absent-p95: {presentAbove:0.0}%");
            }
        }
    }

    /// <summary>
    /// Takes a power ratio, so callers square amplitudes first: twice the amplitude is a ratio of
    /// 4, about 6 dB. The floor keeps the logarithm finite, at -120 dB.
    /// </summary>
    private static double Db(double x) => 10 * Math.Log10(Math.Max(x, 1e-12));

    // Features of the lower note's series o[1..n] for an upper note at multiple m, in dB.
    // The power of each of the upper note's partials (m k, k from fromK up) over the mean of its neighbours' in dB,
    // leaving out the partials skip names.
    private static List<double> MeanRatios(double[] o, int n, int m, int kmax, int fromK, Func<int, bool> skip)
    {
        var r = new List<double>();
        for (int k = fromK; k <= kmax; k++)
        {
            int j = m * k;
            // A multiple with no peak is left out rather than scored low, so the median speaks
            // only for the partials found.
            if (o[j] <= 0 || skip(j))
                continue;
            double a = o[j - 1], b = j + 1 <= n ? o[j + 1] : 0;
            double reference = 0.5 * (a + b);
            // With both neighbours silent the floor is the divisor, and the score gets very large:
            // an amplitude of 0.1 gives 100 dB.
            r.Add(Db(o[j] * o[j] / Math.Max(reference * reference, 1e-12)));
        }
        return r;
    }

    private static IEnumerable<(string, double)> Features(double[] o, int n, int m)
    {
        // At most six multiples are used, fewer when the series is short: n = 9 with m = 2 gives
        // 4. With n below m there are none, and the medians over multiples become -99.
        int kmax = Math.Min(n / m, 6);
        var meanR = new List<double>();
        var geoR = new List<double>();
        var maxR = new List<double>();
        double multiple = 0, other = 0;
        for (int k = 1; k <= kmax; k++)
        {
            int j = m * k;
            double a = o[j - 1], b = j + 1 <= n ? o[j + 1] : 0;
            // The geometric mean is at most the plain mean, which is at most the maximum, so geo
            // scores highest and max lowest. One silent neighbour makes geo 0.
            double mean = 0.5 * (a + b), max = Math.Max(a, b), geo = Math.Sqrt(a * b);
            double obs = o[j];
            if (obs <= 0)
                continue;
            meanR.Add(Db(obs * obs / Math.Max(mean * mean, 1e-12)));
            geoR.Add(Db(obs * obs / Math.Max(geo * geo, 1e-12)));
            maxR.Add(Db(obs * obs / Math.Max(max * max, 1e-12)));
        }
        // These are plain sums, not averages, so the balance depends on m. Equal partials with n
        // large enough give 6 against 6 for m = 2, or 0 dB, but 6 against 12 for m = 3, about -3
        // dB.
        for (int j = 2; j <= Math.Min(n, m * 6 + 1); j++)
        {
            if (j % m == 0)
                multiple += o[j] * o[j];
            else
                other += o[j] * o[j];
        }
        yield return ("mean", Median(meanR));
        // Without the fundamental as a reference where it is weaker than the third partial (a body that gives little low down).
        yield return ("meanWeak1", Median(MeanRatios(o, n, m, kmax, 1, j => j - 1 == 1 && o[1] < o[3])));
        yield return ("meanFrom2", Median(MeanRatios(o, n, m, kmax, 2, _ => false)));
        {
            // The same excess at the partials that are no multiple of m (the note's own shape), taken away.
            var own = new List<double>();
            // Stops at n - 1 so that the upper neighbour is a partial of the series. For m = 2
            // both neighbours here are multiples, so a sounding upper note pushes this median
            // down.
            for (int j = 2; j <= Math.Min(n - 1, m * kmax + 1); j++)
            {
                if (j % m == 0 || o[j] <= 0)
                    continue;
                double a = o[j - 1], b = o[j + 1];
                own.Add(Db(o[j] * o[j] / Math.Max(0.25 * (a + b) * (a + b), 1e-12)));
            }
            double median = Median(meanR), ownMedian = own.Count > 0 ? Median(own) : 0;
            // The correction is held within 3 dB: an own median of -5 counts as -3 and raises the
            // score by 3.
            yield return ("diff", median - Math.Max(-3, Math.Min(3, ownMedian)));
            yield return ("diffhalf", median - 0.5 * Math.Max(-3, Math.Min(3, ownMedian)));
        }
        foreach (double gamma in new[] { 0.6, 0.7, 0.8 })
        {
            var r = new List<double>();
            for (int k = 1; k <= kmax; k++)
            {
                int j = m * k;
                double a = o[j - 1], b = j + 1 <= n ? o[j + 1] : 0;
                if (o[j] <= 0)
                    continue;
                // The reference never drops below gamma times the stronger neighbour. Amplitudes 1
                // and 0 have a mean of 0.5, but gamma 0.6 lifts it to 0.6; equal neighbours keep
                // their mean.
                double reference = Math.Max(0.5 * (a + b), gamma * Math.Max(a, b));
                r.Add(Db(o[j] * o[j] / Math.Max(reference * reference, 1e-12)));
            }
            yield return ($"gmean{gamma}", Median(r));
        }
        yield return ("top2", Median(Top2(o, n, m, kmax)));
        yield return ("side2geo", Median(Side(o, n, m, kmax, true, false)));
        yield return ("side2mean", Median(Side(o, n, m, kmax, false, false)));
        yield return ("side2meanNo1", Median(Side(o, n, m, kmax, false, true)));
        yield return ("side2geoNo1", Median(Side(o, n, m, kmax, true, true)));
        yield return ("geo", Median(geoR));
        yield return ("max", Median(maxR));
        yield return ("sum", Db(multiple / Math.Max(other, 1e-12)));
        yield return ("fit", FitFeature(o, n, m, kmax));
    }

    // A robust log-linear fit over the non-multiple partials 2..m*kmax+1 (Tukey-weighted), then the median of the multiples' excess over it.
    private static double FitFeature(double[] o, int n, int m, int kmax)
    {
        var xs = new List<double>();
        var ys = new List<double>();
        for (int j = 2; j <= Math.Min(n, m * kmax + 1); j++)
        {
            if (j % m == 0 || o[j] <= 0)
                continue;
            xs.Add(Math.Log(j));
            ys.Add(Db(o[j] * o[j]));
        }
        // A line needs two points; with fewer, the feature takes the same -99 that Median gives an
        // empty list.
        if (xs.Count < 2)
            return -99;
        double alpha = 0, beta = 0;
        // Equal weights make the first round an ordinary least-squares fit; later rounds use the
        // weights set from the residuals of the round before.
        var w = Enumerable.Repeat(1.0, xs.Count).ToArray();
        for (int it = 0; it < 4; it++)
        {
            double sw = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
            for (int i = 0; i < xs.Count; i++)
            {
                sw += w[i]; sx += w[i] * xs[i]; sy += w[i] * ys[i]; sxx += w[i] * xs[i] * xs[i]; sxy += w[i] * xs[i] * ys[i];
            }
            double det = sw * sxx - sx * sx;
            beta = det > 1e-9 ? (sw * sxy - sx * sy) / det : 0;
            alpha = (sy - beta * sx) / sw;
            for (int i = 0; i < xs.Count; i++)
            {
                // A residual of -6 dB halves the point's weight and -12 dB cuts it to a fifth,
                // while points on or above the line keep 1.
                double r = ys[i] - alpha - beta * xs[i];
                // Upper envelope: points below the line (comb nulls) weigh little.
                w[i] = r >= 0 ? 1 : 1 / (1 + r * r / 36);
            }
        }
        var ratios = new List<double>();
        for (int k = 1; k <= kmax; k++)
        {
            int j = m * k;
            if (o[j] <= 0)
                continue;
            ratios.Add(Db(o[j] * o[j]) - (alpha + beta * Math.Log(j)));
        }
        return Median(ratios);
    }

    // The multiple's power over the mean of the two strongest of its four nearest non-multiple partials.
    private static List<double> Top2(double[] o, int n, int m, int kmax)
    {
        var r = new List<double>();
        for (int k = 1; k <= kmax; k++)
        {
            int j = m * k;
            if (o[j] <= 0)
                continue;
            var near = new List<double>();
            // Searches outward on both sides, up to 2m away, so fewer than four may turn up: for m
            // = 2 the partial j = 2 finds only 1, 3 and 5.
            for (int d = 1; near.Count < 4 && d <= 2 * m; d++)
            {
                foreach (int i in new[] { j - d, j + d })
                {
                    if (i >= 1 && i <= n && i % m != 0)
                        near.Add(o[i]);
                }
            }
            near.Sort();
            near.Reverse();
            double mean = near.Count >= 2 ? 0.5 * (near[0] + near[1]) : near.Count == 1 ? near[0] : 0;
            r.Add(Db(o[j] * o[j] / Math.Max(mean * mean, 1e-12)));
        }
        return r;
    }

    /// <summary>
    /// Compares each multiple with the strongest non-multiple within three partials on either side,
    /// joined by geometric or plain mean. For m = 3 and j = 6 these are 4 and 5 below, 7 and 8
    /// above. With no1 the fundamental is not used as a reference.
    /// </summary>
    private static List<double> Side(double[] o, int n, int m, int kmax, bool geo, bool no1)
    {
        var r = new List<double>();
        for (int k = 1; k <= kmax; k++)
        {
            int j = m * k;
            if (o[j] <= 0)
                continue;
            double below = 0, above = 0;
            for (int d = 1; d <= 3; d++)
            {
                int i = j - d;
                if (i >= (no1 ? 2 : 1) && i % m != 0)
                    below = Math.Max(below, o[i]);
                i = j + d;
                if (i <= n && i % m != 0)
                    above = Math.Max(above, o[i]);
            }
            // When one side has nothing, the other stands alone; averaging in a 0 would halve the
            // reference and add 6 dB.
            double reference = below > 0 && above > 0 ? (geo ? Math.Sqrt(below * above) : 0.5 * (below + above)) : Math.Max(below, above);
            r.Add(Db(o[j] * o[j] / Math.Max(reference * reference, 1e-12)));
        }
        return r;
    }

    /// <summary>
    /// Sorts the caller's list in place, so its order by partial is lost. An empty list gives -99,
    /// which ranks it below ordinary scores.
    /// </summary>
    private static double Median(List<double> v)
    {
        if (v.Count == 0)
            return -99;
        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : 0.5 * (v[v.Count / 2 - 1] + v[v.Count / 2]);
    }
}
