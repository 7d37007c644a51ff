namespace Fretline.Bench.Pitch;

/// <summary>Plucked strings synthesised partial by partial, E2 to E6: the fundamental dies away faster than the second harmonic and the upper partials are strong, as on many real guitars.</summary>
public static class Plucks
{
    /// <summary>One synthetic timbre: where the string is plucked (share of its length), how the partials fall off and decay, the string's stiffness and the rate.</summary>
    /// <remarks><c>WeakFundamental</c> scales the fundamental; <c>Below</c> is the amplitude of a faint sound at a half (even notes) or a third (odd notes) of the pitch, dying away at <c>BelowDecay</c> per second (the fundamental's rate where 0); <c>Third</c> scales the third partial.</remarks>
    private sealed record Voice(string Name, double PluckAt, double Tilt, double FundamentalDecay, double SecondDecay, double Stiffness, int Rate,
        double WeakFundamental = 1, double Below = 0, double BelowDecay = 0, double Third = 1);

    private static readonly Voice[] Voices =
    [
        // Plucked near the bridge: upper partials nearly as strong as the low ones.
        new("pluck-bright", 1 / 9.0, 0.3, 5.0, 1.0, 4e-5, 48000),
        // Plucked nearer the middle, a weak, short-lived fundamental under a long second harmonic.
        new("pluck-dark", 1 / 5.0, 0.6, 8.0, 1.2, 1e-4, 44100),
        // A weak fundamental, the second harmonic 2 to 3 dB above it, and a faint sound at a half
        // (even notes) or a third (odd notes) of the pitch, as a body resonance or a sympathetic
        // string gives: read an octave or a twelfth low in the first half second.
        new("pluck-weak", 1 / 2.3, 0.2, 3.0, 1.5, 5e-5, 48000, 0.26, 0.01),
        // A hollow body: the fundamental 2 dB under the second harmonic, a third partial 12 dB
        // over it, and the body's sound at a half or a third of the pitch 12 dB under the
        // fundamental, dying away within half a second.
        new("pluck-hollow", 1 / 2.3, 0.2, 2.5, 1.5, 5e-5, 44100, 0.28, 0.068, 4.0, 1.6),
        // The fundamental 2.5 dB under the second harmonic and a sympathetic string at a half or
        // a third of the pitch 14 dB under the fundamental that outlasts it.
        new("pluck-body", 1 / 2.3, 0.35, 2.5, 2.0, 8e-5, 48000, 0.24, 0.047, 1.5),
    ];

    /// <summary>Writes the notes of a set into the scratch folder (once) and returns them with their measured pitches.</summary>
    public static List<TruthNote> Notes(string scratch, NoteSet set)
    {
        string dir = Path.Combine(scratch, "plucks");
        Directory.CreateDirectory(dir);
        var notes = new List<TruthNote>();
        foreach (var voice in Voices)
        {
            var made = new TruthNote[set.Highest - set.Lowest + 1];
            string family = voice.Name + set.Suffix;
            string truth = Path.Combine(dir, family + ".csv");
            if (File.Exists(truth))
            {
                notes.AddRange(Rendered.Read(truth, dir, voice.Rate, family, set.Held));
                continue;
            }
            Parallel.For(0, made.Length, j =>
            {
                int midi = set.Lowest + j;
                made[j] = Rendered.Finish(Synthesise(voice, midi, set), voice.Rate, midi, Path.Combine(dir, $"{family}-{midi:000}.wav"), set.Held);
            });
            Rendered.Write(truth, made);
            notes.AddRange(made);
        }
        return notes;
    }

    private static float[] Synthesise(Voice v, int midi, NoteSet set)
    {
        int rate = v.Rate;
        double f0 = 440 * Math.Pow(2, (midi - 69) / 12.0);
        var x = new float[(int)(set.Length * rate)];
        var rng = new Random(midi * 31 + v.Name.Length);
        int onset = (int)(0.004 * rate), held = (int)(set.Held * rate);
        for (int h = 1; ; h++)
        {
            // A stiff string's partials stretch a little above the whole multiples.
            double fh = h * f0 * Math.Sqrt(1 + v.Stiffness * h * h);
            if (fh > Math.Min(6000, 0.45 * rate))
                break;
            double amp = Math.Abs(Math.Sin(Math.PI * h * v.PluckAt)) / Math.Pow(h, v.Tilt) * (h == 1 ? v.WeakFundamental : h == 3 ? v.Third : 1);
            double decay = h == 1 ? v.FundamentalDecay : h == 2 ? v.SecondDecay : v.SecondDecay + 0.25 * h + fh / 2000;
            double phase = rng.NextDouble() * 2 * Math.PI;
            double w = 2 * Math.PI * fh / rate;
            for (int i = onset; i < x.Length; i++)
            {
                double t = (double)(i - onset) / rate;
                // After the note ends, the string is damped within about 50 ms.
                double damp = i < held ? 0 : 60.0 * (i - held) / rate;
                x[i] += (float)(amp * Math.Exp(-decay * t - damp) * Math.Sin(w * (i - onset) + phase));
            }
        }
        if (v.Below > 0)
        {
            double share = midi % 2 == 0 ? 0.5 : 1 / 3.0, w = 2 * Math.PI * f0 * share / rate;
            double decay = v.BelowDecay > 0 ? v.BelowDecay : v.FundamentalDecay;
            for (int i = onset; i < x.Length; i++)
                x[i] += (float)(v.Below * Math.Exp(-decay * (i - onset) / rate) * Math.Sin(w * (i - onset)));
        }
        // The pick's scrape: a few milliseconds of noise at the start.
        int scrape = (int)(0.003 * rate);
        for (int i = 0; i < scrape; i++)
            x[onset + i] += (float)(0.3 * (rng.NextDouble() * 2 - 1) * (1 - (double)i / scrape));
        return x;
    }
}
