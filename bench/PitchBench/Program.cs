/*
 * Runs the benchmark from the command line and prints its tables to the console. Main gathers the
 * notes, decodes their audio and builds cases for each condition; Tracks turns a case into a list
 * of readings, and Score adds those to a Tally from which the tables are printed. Some options
 * replace the full report: --fft, --files, --slow and --digest each print their own output and
 * exit. In a full run the peer sweep over clean notes must come first, because its shortlist
 * decides which peer settings the later tables use. Peer runs read WAV files, mostly written to a
 * scratch folder, while the detector's own runs take the case directly.
 */
using System.Diagnostics;
using System.Globalization;
using Fretline.Platform.Audio;
using Fretline.Tests.Support;

namespace Fretline.Bench.Pitch;

/// <summary>Accuracy, latency and cost of the pitch detector, side by side with the peer command-line detector.</summary>
public static class Program
{
    private static readonly string[] Methods = ["yin", "yinfft", "yinfast", "mcomb", "fcomb", "schmitt", "specacf"];
    private static readonly int[] Buffers = [1024, 2048, 4096];
    /// <summary>
    /// The per-timbre and latency tables take the first four with Bands[..4], so a band meant for
    /// the main tables alone belongs after those. The last one lies within E4-E6, so its segments
    /// are not extra ones.
    /// </summary>
    private static readonly string[] Bands = ["all", "E2-E3", "E3-E4", "E4-E6", "E5-E6"];

    // How many of the peer's best settings on clean notes are tried on every other condition.
    private const int PeerShortlist = 3;

    // The peer setting the latency is also shown against, whatever the best one under a condition.
    private static readonly (string Method, int Buffer) LatencyPeer = ("yinfft", 2048);

    /// <summary>
    /// Reads the options, prepares the notes and runs either one listing or the whole report.
    /// Returns 0 on each path that ends normally; a failed child process in Cost ends the run with
    /// an exception.
    /// </summary>
    public static int Main(string[] args)
    {
        // Numbers are formatted with a decimal point whatever the machine's locale, so reports can
        // be compared.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Handled before any notes are loaded or rendered, as it needs only the WAV file named
        // after it. It applies only when these are the sole two arguments.
        if (args.Length == 2 && args[0] == "--fft")
        {
            FftChoice.Report(Fretline.Platform.Audio.WavFile.Read(args[1]).Channel());
            return 0;
        }

        bool oursOnly = args.Contains("--ours");
        string scratch = Path.Combine(Path.GetTempPath(), "pitchbench");
        Directory.CreateDirectory(scratch);
        var notes = new List<TruthNote>();
        // A missing corpus is reported but does not stop the run: the rendered and plucked notes
        // are still scored.
        if (RepoPaths.CorpusFolder is { } corpus)
            notes.AddRange(TruthNote.Load(corpus));
        else
            Console.WriteLine(RepoPaths.CorpusMissing);
        notes.AddRange(Rendered.Notes(scratch, NoteSet.Scale));
        notes.AddRange(Plucks.Notes(scratch, NoteSet.Scale));
        // Long notes stay in a list of their own, so that BenchNotes receives the two sets apart
        // and the ordinary counts do not include them.
        var longNotes = Rendered.Notes(scratch, NoteSet.Long);
        longNotes.AddRange(Plucks.Notes(scratch, NoteSet.Long));
        int skipAt = Array.IndexOf(args, "--skip");
        if (skipAt >= 0 && skipAt + 1 < args.Length)
        {
            // Timbres left out, to score the notes of an earlier table alike.
            var skipped = args[skipAt + 1].Split(',');
            // The same timbre name has to be removed from both lists, and the long set carries a
            // suffix: skipping pluck-dark also drops pluck-dark-long.
            notes.RemoveAll(n => skipped.Contains(n.Timbre));
            longNotes.RemoveAll(n => skipped.Any(t => n.Timbre == t + NoteSet.Long.Suffix));
        }
        var audio = Conditions.Decode(notes.Concat(longNotes));
        var bench = new BenchNotes(notes, longNotes, audio);
        // The order of the tests matters: with --ours or --digest the peer program is not even
        // started.
        bool havePeer = !oursOnly && !args.Contains("--digest") && PeerInstalled();
        if (!havePeer && !oursOnly)
            Console.WriteLine("aubiopitch not found: run bench/PitchBench/setup.sh for the side-by-side columns");

        // Built once and reused by the listings, the sweep, the digest and the clean condition.
        var clean = Conditions.Build("clean", bench);
        int listAt = Array.IndexOf(args, "--files");
        if (listAt >= 0)
        {
            // The condition name after --files is optional; without one the clean cases are
            // listed.
            ListGross(listAt + 1 < args.Length ? Conditions.Build(args[listAt + 1], bench) : clean);
            return 0;
        }
        int slowAt = Array.IndexOf(args, "--slow");
        if (slowAt >= 0)
        {
            // Takes two optional values by position, the condition and then the band, so a band
            // can be given only after a condition.
            ListSlow(slowAt + 1 < args.Length ? Conditions.Build(args[slowAt + 1], bench) : clean, slowAt + 2 < args.Length ? args[slowAt + 2] : "E3-E4");
            return 0;
        }
        int onlyAt = Array.IndexOf(args, "--only");
        // Takes every argument after --only up to the next one that starts with two dashes. A name
        // with spaces, such as two notes, must therefore be quoted in the shell to arrive as one
        // argument.
        string[] conditions = onlyAt >= 0 && onlyAt + 1 < args.Length ? [.. args[(onlyAt + 1)..].TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal))] : Conditions.Names;

        var timbres = notes.GroupBy(n => n.Timbre).Select(g => $"{g.Key} ({g.Count()}, {g.First().SampleRate / 1000.0:0.#} kHz)");
        var longTimbres = longNotes.GroupBy(n => n.Timbre).Select(g => $"{g.Key} ({g.Count()})");
        Console.WriteLine($"# Pitch detector benchmark ({notes.Count} notes: {string.Join(", ", timbres)}; and {longNotes.Count} long notes, F#2 to G3 held 4 s: {string.Join(", ", longTimbres)})\n");
        // This default keeps shortlist[0] valid when there is no peer, since Alone and Cost are
        // passed it either way.
        var shortlist = new List<(string Method, int Buffer)> { ("yinfft", 2048) };
        if (havePeer)
            shortlist = PeerSweep(clean, scratch);

        if (args.Contains("--digest"))
        {
            Digest(conditions, clean, bench);
            return 0;
        }

        // Filled while the conditions are scored and printed after them, so the latency table
        // needs no second run of the detectors.
        var latencies = new List<(string Condition, Tally Ours, Tally Game, Tally? Peer, string PeerName, Tally? Named)>();
        foreach (var condition in conditions)
        {
            var cases = condition == "clean" ? clean : Conditions.Build(condition, bench);
            // The same cases go through both paths of the detector, so a difference between the
            // two columns comes from the path and not from the notes.
            var ours = ScoreOurs(cases, Tracks.Ours);
            var game = ScoreOurs(cases, Tracks.Game);
            Tally? peer = null, named = null;
            string peerName = "peer";
            // Only these three conditions enter the latency table.
            bool timed = condition is "clean" or "two notes" or "gap of 0.25 s";
            if (havePeer)
            {
                // The peer's best of its shortlist under this condition.
                double best = -1;
                // The shortlist is ordered by its score on clean notes, so for the clean condition
                // its first entry is already the best and the others need not be run again.
                foreach (var (method, buffer) in condition == "clean" ? shortlist.Take(1) : shortlist)
                {
                    var t = ScorePeer(cases, method, buffer, scratch, condition);
                    // Keeps this tally if the fixed latency setting happens to be on the
                    // shortlist, which saves running it twice.
                    if ((method, buffer) == LatencyPeer)
                        named = t;
                    // Starting from -1 lets a setting with 0 % within 50 cents still be chosen.
                    // The comparison is strict, so on a tie the earlier shortlist entry stays.
                    if (t.Figures("all").Within > best)
                        (best, peer, peerName) = (t.Figures("all").Within, t, $"{method}@{buffer}");
                }
                // The latency table needs the fixed setting even where it did not make the
                // shortlist, or where the clean condition tried just the first entry.
                if (timed && named == null)
                    named = ScorePeer(cases, LatencyPeer.Method, LatencyPeer.Buffer, scratch, condition);
            }
            Console.WriteLine($"## {condition}\n");
            Console.WriteLine($"| band | segments | within 50 c %: ours | game | {peerName} | gross %: ours | game | {peerName} | median |c|: ours | game | {peerName} |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var band in Bands)
                Row(band, band, ours, game, peer);
            Console.WriteLine();
            if (condition == "clean")
            {
                Console.WriteLine($"### clean, per timbre (ours / game / {peerName})\n");
                Console.WriteLine("| timbre | band | segments | within 50 c %: ours | game | peer | gross %: ours | game | peer | median |c|: ours | game | peer |");
                Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
                foreach (var timbre in ours.Timbres)
                    foreach (var band in Bands[..4])
                        Row($"{timbre} | {band}", $"{timbre}|{band}", ours, game, peer);
                Console.WriteLine();
            }
            if (timed)
                latencies.Add((condition, ours, game, peer, peerName, named));
        }

        string np = $"{LatencyPeer.Method}@{LatencyPeer.Buffer}";
        Console.WriteLine("## Latency: note onset to the end of the window of the first estimate within 50 cents, ms\n");
        if (havePeer)
            Console.WriteLine(PeerTiming(scratch) + "\n");
        Console.WriteLine($"Against the best peer of each condition and against {np}; the last columns: notes with a reading more than 50 cents off in a window ending within {Tally.EarlySpan * 1000:0} ms of the onset, %.\n");
        Console.WriteLine($"| notes | band | median: ours | game | best peer | {np} | 95th percentile: ours | game | best peer | {np} | early wrong %: ours | game | best peer | {np} |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (condition, ours, game, peer, peerName, named) in latencies)
            foreach (var band in Bands[..4])
            {
                // In each pair the first value is the median and the second the 95th percentile.
                // Without a peer the nullable tallies give NaN, which keeps the columns in place.
                var (m, p) = ours.Latencies(band);
                var (gm, gp) = game.Latencies(band);
                var (pm, pp) = peer?.Latencies(band) ?? (double.NaN, double.NaN);
                var (nm, npp) = named?.Latencies(band) ?? (double.NaN, double.NaN);
                Console.WriteLine($"| {condition} ({peerName}) | {band} | {m:0.0} | {gm:0.0} | {pm:0.0} | {nm:0.0} | {p:0.0} | {gp:0.0} | {pp:0.0} | {npp:0.0} | {ours.EarlyWrong(band):0.0} | {game.EarlyWrong(band):0.0} | {peer?.EarlyWrong(band) ?? double.NaN:0.0} | {named?.EarlyWrong(band) ?? double.NaN:0.0} |");
            }
        Console.WriteLine();

        // Runs with --ours as well, whereas the cost and frame timings below are skipped.
        Alone(scratch, havePeer, shortlist[0]);
        if (!oursOnly)
        {
            Cost(notes, audio, scratch, havePeer, shortlist[0].Method, shortlist[0].Buffer);
            // First throws if nothing matches, so the notes left after --skip must include MIDI 45
            // at 48 kHz, and at 44.1 kHz for the next call.
            FrameCost.Report(audio[notes.First(n => n.SampleRate == 48000 && n.Midi == 45).File]);
            FftChoice.Report(audio[notes.First(n => n.SampleRate == 44100 && n.Midi == 45).File]);
        }
        return 0;
    }

    /// <summary>
    /// Prints one line of the accuracy tables. The label is what is shown and the key is what the
    /// tallies are asked for; the segment count comes from our own tally, and a missing peer prints
    /// as NaN.
    /// </summary>
    private static void Row(string label, string key, Tally ours, Tally game, Tally? peer)
    {
        var (w, g, m, n) = ours.Figures(key);
        var (bw, bg, bm, _) = game.Figures(key);
        var (pw, pg, pm, _) = peer?.Figures(key) ?? (double.NaN, double.NaN, double.NaN, 0);
        Console.WriteLine($"| {label} | {n} | {w:0.00} | {bw:0.00} | {pw:0.00} | {g:0.00} | {bg:0.00} | {pg:0.00} | {m:0.00} | {bm:0.00} | {pm:0.00} |");
    }

    // One line per condition: a digest of every reading of both paths, so a change meant to keep
    // the detector's results can be checked bit for bit, and the share within 50 cents.
    private static void Digest(string[] conditions, List<BenchCase> clean, BenchNotes bench)
    {
        foreach (var condition in conditions)
        {
            var cases = condition == "clean" ? clean : Conditions.Build(condition, bench);
            foreach (var (path, track) in ((string, Func<BenchCase, List<Point>>)[])[("ours", Tracks.Ours), ("game", Tracks.Game)])
            {
                // Each parallel case fills the slot of its own index, so the readings are hashed
                // in case order whichever finishes first. The digest depends on that order.
                var tracks = new List<Point>[cases.Count];
                Parallel.For(0, cases.Count, i => tracks[i] = track(cases[i]));
                // FNV-1a over the readings' bits: the same on every run, unlike HashCode.
                ulong hash = 14695981039346656037;
                // Each step folds in one pitch as a 32-bit float. Stamps and window ends are left
                // out, so a change in timing alone does not alter the digest.
                foreach (var t in tracks)
                    foreach (var p in t)
                        hash = (hash ^ (uint)BitConverter.SingleToInt32Bits((float)p.Hz)) * 1099511628211;
                // Scores the tracks already computed for the hash instead of running the detector
                // again.
                var (w, g, _, _) = Score(cases, tracks).Figures("all");
                Console.WriteLine($"{condition,-32} {path} {hash:x16} within {w:0.00} gross {g:0.00}");
            }
        }
    }

    // Every peer method and buffer on the clean notes; returns the best few, best first.
    private static List<(string Method, int Buffer)> PeerSweep(List<BenchCase> clean, string scratch)
    {
        Console.WriteLine("## Peer methods on the clean notes (hop 20 ms)\n");
        Console.WriteLine("| method | buffer | within 50 c % | gross % | median |c| |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        var scores = new List<(string, int, double)>();
        // Seven methods with three buffers make 21 scored settings.
        foreach (var method in Methods)
            foreach (var buffer in Buffers)
            {
                var (w, g, m, _) = ScorePeer(clean, method, buffer, scratch, "clean").Figures("all");
                Console.WriteLine($"| {method} | {buffer} | {w:0.00} | {g:0.00} | {m:0.00} |");
                scores.Add((method, buffer, w));
            }
        // The sort is stable, so settings with equal scores keep the order of the Methods and
        // Buffers arrays.
        var best = scores.OrderByDescending(s => s.Item3).Take(PeerShortlist).Select(s => (s.Item1, s.Item2)).ToList();
        Console.WriteLine($"\nMost segments within 50 cents: {string.Join(", ", best.Select(b => $"{b.Item1}@{b.Item2}"))}; each condition below shows the best of these.\n");
        return best;
    }

    // Checks where the peer's buffers end: it reports no pitch for a frame whose newest hop is
    // silent, so on a tone that stops at 2 s the last frame with a pitch is the one whose buffer
    // ends at 2 s. Our segments' windows end where the detector completes them, by construction.
    private static string PeerTiming(string scratch)
    {
        const int rate = 44100;
        // Three seconds with the tone in the middle one, leaving silence on both sides so that
        // both edges can be checked.
        var x = new float[3 * rate];
        for (int i = rate; i < 2 * rate; i++)
            x[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 220 * (i - rate) / rate));
        string wav = Path.Combine(scratch, "peer-timing.wav");
        WavWriter.Write(wav, x, rate);
        var (method, buffer) = LatencyPeer;
        var track = Tracks.Aubio(wav, rate, method, buffer);
        // Readings of 0 Hz mean no pitch. The empty case returns early because the first and last
        // entries are indexed below.
        var pitched = track.Where(p => p.Hz > 0).ToList();
        if (pitched.Count == 0)
            return $"{method}@{buffer} read no pitch in the timing check.";
        double first = pitched[0].End, last = pitched[^1].End;
        // With a hop of 20 ms, 1.000 s is exactly 50 hops, so the first hop with sound ends at
        // 1.020 s and the last at 2.000 s. The small tolerance absorbs rounding in the times.
        bool ends = Math.Abs(last - 2.0) < 1e-6 && Math.Abs(first - 1.02) < 1e-6;
        return $"Timing check, a 220 Hz tone from 1.000 to 2.000 s: the first {method}@{buffer} frame with a pitch is printed at {pitched[0].Stamp:0.000} s, the last at {pitched[^1].Stamp:0.000} s; "
            + (ends ? "so its frame at t holds the buffer that ends at t + hop, as scored here." : "its buffers do NOT end at t + hop: the peer's latency below is off.");
    }

    // Clips without a note: the share of segments that report a pitch.
    private static void Alone(string scratch, bool havePeer, (string Method, int Buffer) peer)
    {
        Console.WriteLine($"## No note: share of segments that report a pitch, % (10 s clips at 44.1 and 48 kHz; peer {peer.Method}@{peer.Buffer})\n");
        Console.WriteLine("| clip | ours | peer |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var name in Conditions.Alone)
        {
            // Counts are pooled over both sample rates before dividing, so each segment weighs the
            // same.
            int ours = 0, theirs = 0, total = 0, peerTotal = 0;
            foreach (int rate in (int[])[44100, 48000])
            {
                // The name becomes part of a file name, hence the underscores. The number passed
                // from the rate and the name's length is the same on every run, and the empty list
                // says that the clip has no notes.
                var c = new BenchCase(name.Replace(' ', '_'), Conditions.AloneClip(name, rate, rate + name.Length), rate, []);
                // The first 40 ms reach back before the clip.
                var track = Tracks.Ours(c).Where(p => p.Stamp >= 0).ToList();
                ours += track.Count(p => p.Hz > 0);
                total += track.Count;
                if (havePeer)
                {
                    var t = Tracks.Aubio(ScratchWav(scratch, "alone", c), rate, peer.Method, peer.Buffer);
                    theirs += t.Count(p => p.Hz > 0);
                    peerTotal += t.Count;
                }
            }
            // The peer's share is worked out only when it ran, since its total is otherwise 0; the
            // cell is then left empty.
            Console.WriteLine($"| {name} | {100.0 * ours / total:0.0} | {(havePeer ? (100.0 * theirs / peerTotal).ToString("0.0", CultureInfo.InvariantCulture) : "")} |");
        }
        Console.WriteLine();
    }

    // Notes with gross errors, with the wrong values, to see where the detector goes astray.
    private static void ListGross(List<BenchCase> cases)
    {
        foreach (var c in cases)
        {
            var track = Tracks.Ours(c);
            foreach (var (offset, note) in c.Notes)
            {
                // Leaves out the first 60 ms and the last 20 ms of the note. A missing pitch
                // counts as gross, and so does one more than 20 % off: 110 Hz read as 55 Hz gives
                // |0.5 - 1| = 0.5.
                var bad = track.Where(p => p.Stamp >= offset + note.Start + 0.06 && p.Stamp <= offset + note.End - 0.02
                    && (p.Hz <= 0 || Math.Abs(p.Hz / note.MeasuredHz - 1) > 0.2)).ToList();
                if (bad.Count > 0)
                    Console.WriteLine($"{c.Name} {note.MeasuredHz:0.0} Hz: {bad.Count} gross, " + string.Join(" ", bad.Take(12).Select(p => $"{p.Stamp:0.00}:{p.Hz:0}")));
                double onset = offset + note.Start;
                // Judged by where the window ends, not by the printed time, and by the tighter
                // limit of 50 cents: for 110 Hz, anything above about 113.2 Hz. Unlike the gross
                // list, it ignores readings without a pitch.
                var early = track.Where(p => p.End > onset && p.End <= onset + Tally.EarlySpan && p.Hz > 0
                    && Math.Abs(1200 * Math.Log2(p.Hz / note.MeasuredHz)) > 50).ToList();
                if (early.Count > 0)
                    Console.WriteLine($"{c.Name} {note.MeasuredHz:0.0} Hz: early " + string.Join(" ", early.Select(p => $"{(p.End - onset) * 1000:0}ms:{p.Hz:0}")));
            }
        }
    }

    // Notes of a band that the detector reads later than the peer (yinfft@2048), slowest first,
    // each with both detectors' readings of the first windows that end after the onset.
    private static void ListSlow(List<BenchCase> cases, string band)
    {
        // Asked once, before the parallel loop, so that the program is not started again for each
        // case.
        bool peer = PeerInstalled();
        var rows = new List<(double Ours, double Theirs, string Line)>();
        var lines = new string[cases.Count];
        Parallel.For(0, cases.Count, i =>
        {
            var c = cases[i];
            var track = Tracks.Ours(c);
            var t = new List<Point>();
            if (peer)
            {
                // The process id and the case index keep parallel cases, and two benches running
                // at once, from writing the same file. It is deleted as soon as the peer has read
                // it.
                string wav = Path.Combine(Path.GetTempPath(), $"slow-{Environment.ProcessId}-{i}.wav");
                WavWriter.Write(wav, c.Samples, c.Rate);
                t = Tracks.Aubio(wav, c.Rate, LatencyPeer.Method, LatencyPeer.Buffer);
                File.Delete(wav);
            }
            foreach (var (offset, note) in c.Notes.Where(n => n.Note.Band == band))
            {
                double onset = offset + note.Start;
                // Seconds from the onset to the end of the first window read within 50 cents. If
                // there is none, FirstOrDefault gives a Point with End 0, and the note's whole
                // length is returned so that a missed note ranks among the slowest.
                double First(List<Point> track)
                {
                    var first = track.FirstOrDefault(p => p.End > onset && p.Hz > 0 && Math.Abs(1200 * Math.Log2(p.Hz / note.MeasuredHz)) <= 50);
                    return first.End > 0 ? first.End - onset : note.End - note.Start;
                }
                // The first six windows that end after the onset, as milliseconds:Hz, including
                // those with no pitch.
                string Show(List<Point> track) => string.Join(" ", track.Where(p => p.End > onset).Take(6).Select(p => $"{(p.End - onset) * 1000:0}:{p.Hz:0}"));
                // The list is shared by the parallel cases and is not thread-safe, so adding takes
                // the lock. Rows arrive in no fixed order and are sorted when printed.
                lock (rows)
                    rows.Add((First(track), peer ? First(t) : double.NaN, $"{c.Name} {note.MeasuredHz:0.0} Hz | ours {Show(track)} | peer {Show(t)}"));
            }
        });
        // Written as a negated comparison because the peer's time is NaN when it is absent: NaN
        // fails the inner test, so every note is listed instead of none. The 0.001 s keeps
        // differences of up to 1 ms from counting as later.
        foreach (var (ours, theirs, line) in rows.Where(r => !(r.Ours <= r.Theirs + 0.001)).OrderByDescending(r => r.Ours))
            Console.WriteLine($"{ours * 1000:0} / {theirs * 1000:0} ms {line}");
        Console.WriteLine($"{rows.Count} notes; later than the peer: {rows.Count(r => r.Ours > r.Theirs + 0.001)}, earlier: {rows.Count(r => r.Ours < r.Theirs - 0.001)}");
        // Shows the slowest eighth, rounded down: 49 notes give 6 values, and fewer than 8 give
        // none.
        Console.WriteLine("slowest ours (ms): " + string.Join(" ", rows.Select(r => r.Ours).OrderDescending().Take(rows.Count / 8).Select(v => $"{v * 1000:0}")));
        if (peer)
            Console.WriteLine($"slowest {LatencyPeer.Method}@{LatencyPeer.Buffer} (ms): " + string.Join(" ", rows.Select(r => r.Theirs).OrderDescending().Take(rows.Count / 8).Select(v => $"{v * 1000:0}")));
    }

    /// <summary>
    /// Runs one path of the detector over the cases in parallel and scores the result. The track
    /// function is called from several threads at once, so it must not keep state shared between
    /// calls.
    /// </summary>
    private static Tally ScoreOurs(List<BenchCase> cases, Func<BenchCase, List<Point>> track)
    {
        var tracks = new List<Point>[cases.Count];
        Parallel.For(0, cases.Count, i => tracks[i] = track(cases[i]));
        return Score(cases, tracks);
    }

    /// <summary>
    /// Does for the peer what ScoreOurs does for the detector, one child process per case, with the
    /// samples passed through a WAV file.
    /// </summary>
    private static Tally ScorePeer(List<BenchCase> cases, string method, int buffer, string scratch, string condition)
    {
        var tracks = new List<Point>[cases.Count];
        Parallel.For(0, cases.Count, i =>
        {
            var c = cases[i];
            // A clean case is read from its note's own file, which saves writing a copy. This
            // relies on a clean case holding a single note with its samples unchanged.
            string wav = condition == "clean" ? c.Notes[0].Note.File : ScratchWav(scratch, condition, c);
            tracks[i] = Tracks.Aubio(wav, c.Rate, method, buffer);
        });
        return Score(cases, tracks);
    }

    /// <summary>
    /// Matches tracks to cases by index, so both lists must be in the same order. Scoring is
    /// sequential and comes after the parallel runs, so the tally needs no lock.
    /// </summary>
    private static Tally Score(List<BenchCase> cases, List<Point>[] tracks)
    {
        var tally = new Tally();
        for (int i = 0; i < cases.Count; i++)
        {
            // The pitch of the note before, handed to the tally with each note. It is 0 for the
            // first note of a case and starts afresh with the next case, so the notes must be
            // visited in order.
            double previous = 0;
            foreach (var (offset, note) in cases[i].Notes)
            {
                tally.Add(tracks[i], offset, note, previous);
                previous = note.MeasuredHz;
            }
        }
        return tally;
    }

    /// <summary>
    /// Gives each condition a folder, with characters awkward in a path replaced, and returns the
    /// file's path. The rate is in the file name because Alone uses the same clip name at two
    /// rates. Within one condition, name and rate together must be unique, as ScorePeer writes
    /// these files in parallel.
    /// </summary>
    private static string ScratchWav(string scratch, string condition, BenchCase c)
    {
        string dir = Path.Combine(scratch, condition.Replace(' ', '-').Replace('±', 'd'));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, $"{c.Name}-{c.Rate}.wav");
        // Written on every run, so a changed condition never meets a stale copy.
        WavWriter.Write(path, c.Samples, c.Rate);
        return path;
    }

    /// <summary>
    /// Compares processor time for whole processes, start-up included, on one long file. The
    /// detector is run as its built command, so that build must exist under desktop before the
    /// bench starts.
    /// </summary>
    private static void Cost(List<TruthNote> notes, Dictionary<string, float[]> audio, string scratch, bool havePeer, string bestMethod, int bestBuffer)
    {
        // The corpus's 44.1 kHz notes joined (about 157 s), or the bench's own where the corpus is absent.
        var source = notes.Where(n => n.SampleRate == 44100 && n.File.Contains("iso44k", StringComparison.Ordinal)).ToList();
        if (source.Count == 0)
            source = [.. notes.Where(n => n.SampleRate == 44100)];
        // Joining the notes makes a file long enough that start-up does not dominate the measured
        // time.
        var joined = source.SelectMany(n => audio[n.File]).ToArray();
        string path = Path.Combine(scratch, "iso44k-joined.wav");
        WavWriter.Write(path, joined, 44100, 1, WavSampleFormat.Pcm16);
        double seconds = joined.Length / 44100.0;
        // The command as a user runs it: the fretline binary that `dotnet build -c Release` leaves in desktop/.
        string bin = Path.Combine(RepoPaths.RepoRoot ?? AppContext.BaseDirectory, "desktop", "bin", "Release", "net10.0");
        string self = Path.Combine(bin, "fretline");
        string[] selfArgs = ["detect", path];
        Console.WriteLine($"## Cost: whole process on one file of {seconds:0.0} s ({source.Count} notes at 44.1 kHz joined), best of 5\n");
        Console.WriteLine("| detector | CPU s | audio s per CPU s |");
        Console.WriteLine("|---|---:|---:|");
        // Keeps the lowest of five runs, since other load on the machine tends to add time. A
        // non-zero exit code throws, so that a failed run is not taken for a fast one. For
        // example, 157 s of audio in 0.5 s of CPU time prints 314.
        void Row(string label, string program, string[] a)
        {
            double best = double.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                var (code, cpu) = ChildCpu.Run(program, a);
                if (code != 0)
                    throw new InvalidOperationException($"{label} exited with {code}");
                best = Math.Min(best, cpu);
            }
            Console.WriteLine($"| {label} | {best:0.000} | {seconds / best:0} |");
        }
        Row("ours (fretline detect)", self, selfArgs);
        if (havePeer)
        {
            Row($"{bestMethod}@{bestBuffer}", "aubiopitch", Tracks.AubioArgs(path, 44100, bestMethod, bestBuffer));
            // Skips the fixed setting when it is also the best one, which would print the same row
            // twice.
            if (bestMethod != "yinfft" || bestBuffer != 2048)
                Row("yinfft@2048", "aubiopitch", Tracks.AubioArgs(path, 44100, "yinfft", 2048));
        }
        Console.WriteLine();
        Console.WriteLine($"fretline as built by `dotnet build -c Release`: {AheadOfTime(bin)}.\n");
    }

    // Which of the detect command's own assemblies hold ahead-of-time (ReadyToRun) code.
    private static string AheadOfTime(string bin)
    {
        var compiled = new List<string>();
        foreach (var name in (string[])["fretline.dll", "Fretline.Platform.dll", "System.CommandLine.dll"])
        {
            using var file = File.OpenRead(Path.Combine(bin, name));
            using var pe = new System.Reflection.PortableExecutable.PEReader(file);
            // A ReadyToRun assembly has a managed native header of non-zero size; one with plain
            // IL has an empty entry. A file without a CLI header gives null, which fails the
            // comparison.
            if (pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0)
                compiled.Add(name);
        }
        return compiled.Count == 0 ? "IL only, jitted at start" : $"ReadyToRun code in {string.Join(", ", compiled)}; the rest jitted at start";
    }

    /// <summary>
    /// Tries to start the program and discards what it prints. Any exit code counts as installed; a
    /// failure to start, such as a name not found on the path, raises the Win32Exception that gives
    /// false.
    /// </summary>
    private static bool PeerInstalled()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("aubiopitch", "--help") { RedirectStandardOutput = true, RedirectStandardError = true });
            p!.WaitForExit();
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
