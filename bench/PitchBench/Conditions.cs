using Fretline.Platform.Audio;
using Fretline.Tests.Support;

namespace Fretline.Bench.Pitch;

/// <summary>Builds the clean and degraded copies of the corpus that both detectors are scored on.</summary>
public static class Conditions
{
    /// <summary>Names of the conditions, clean first.</summary>
    public static readonly string[] Names =
    [
        "clean", "white 20 dB", "white 10 dB", "pink 20 dB", "pink 10 dB",
        "hum 50 Hz 20 dB", "hum 50 Hz 10 dB", "hum 60 Hz 20 dB", "hum 60 Hz 10 dB",
        "hum 50±0.2 Hz 20 dB", "hum 50±0.2 Hz 10 dB", "hum 60±0.2 Hz 20 dB", "hum 60±0.2 Hz 10 dB",
        "transformer hum 60 Hz 20 dB", "transformer hum 50±0.2 Hz 10 dB",
        "quiet (-40 dBFS peak)", "two notes", "gap of 0.25 s",
        "at hum harmonics 50 Hz 10 dB", "at hum harmonics 60 Hz 10 dB",
        "long notes at hum harmonics 50 Hz 10 dB", "long notes at hum harmonics 60 Hz 10 dB",
        "weak fundamental",
    ];

    // Notes within this share of twice or three times the line frequency sound on a harmonic of
    // the hum: as they decay into it, it was read instead (B2 and A#2 to C3 at 60 Hz, F3 to F#3, and the same at 50 Hz).
    private const double NearHumHarmonic = 0.06;

    // The long notes within this share of twice or three times the line: A#2 to C3 and F3 to F#3
    // at 60 Hz, and their neighbours up to a tenth away (A2, E3, G3; at 50 Hz F#2 to A2, C#3 to E3).
    private const double NearHumHarmonicLong = 0.10;

    /// <summary>Amplitudes of the line frequency and its 2nd and 3rd harmonics in the hum conditions.</summary>
    public static readonly double[] HumHarmonics = [1.0, 0.5, 0.3];

    /// <summary>Names of the clips without a note: none of their segments should report a pitch.</summary>
    public static readonly string[] Alone =
    [
        "silence", "hum 50 Hz -30 dBFS", "hum 60 Hz -30 dBFS", "hum 50±0.2 Hz -30 dBFS", "hum 60±0.2 Hz -30 dBFS",
        "transformer hum 60 Hz -30 dBFS", "transformer hum 50±0.2 Hz -30 dBFS",
        "white -30 dBFS", "pink -30 dBFS", "white -50 dBFS", "pink -50 dBFS",
    ];

    /// <summary>Ten seconds of the named clip without a note, at <paramref name="rate"/> Hz.</summary>
    public static float[] AloneClip(string name, int rate, int seed)
    {
        int n = 10 * rate;
        if (name == "silence")
            return new float[n];
        var x = name.Contains("hum", StringComparison.Ordinal)
            ? MainsHum.Generate(n, rate, name.Contains("50", StringComparison.Ordinal) ? 50 : 60, Harmonics(name), name.Contains('±') ? 0.2 : 0)
            : name.StartsWith("white", StringComparison.Ordinal) ? Noise.White(n, seed) : Noise.Pink(n, seed);
        double dbfs = name.EndsWith("-50 dBFS", StringComparison.Ordinal) ? -50 : -30;
        double ms = 0;
        foreach (var v in x)
            ms += (double)v * v;
        double gain = Math.Pow(10, dbfs / 20) / Math.Sqrt(ms / n);
        for (int i = 0; i < n; i++)
            x[i] = (float)(x[i] * gain);
        return x;
    }

    /// <summary>Every note of the bench under the named condition: the scale's notes, or for the long-note conditions the long notes.</summary>
    public static List<BenchCase> Build(string condition, BenchNotes bench)
    {
        var audio = bench.Audio;
        var notes = condition.StartsWith("long notes", StringComparison.Ordinal) ? bench.Long : bench.Scale;
        var cases = new List<BenchCase>();
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            var x = audio[note.File];
            string name = Path.GetFileNameWithoutExtension(note.File);
            var seed = i * 7919 + condition.Length * 104729;
            switch (condition)
            {
                case "clean":
                    cases.Add(new BenchCase(name, x, note.SampleRate, [(0, note)]));
                    break;
                case "white 20 dB" or "white 10 dB" or "pink 20 dB" or "pink 10 dB":
                    {
                        double snr = condition.EndsWith("20 dB", StringComparison.Ordinal) ? 20 : 10;
                        var noise = condition.StartsWith("white", StringComparison.Ordinal) ? Noise.White(x.Length, seed) : Noise.Pink(x.Length, seed);
                        cases.Add(new BenchCase(name, Mix(x, noise, Gain(x, noise, note, snr)), note.SampleRate, [(0, note)]));
                        break;
                    }
                case "weak fundamental":
                    cases.Add(new BenchCase(name, WeakFundamental.Apply(x, note), note.SampleRate, [(0, note)]));
                    break;
                case var near when near.Contains("at hum harmonics", StringComparison.Ordinal):
                    {
                        double line = near.Contains("50 Hz", StringComparison.Ordinal) ? 50 : 60;
                        double within = near.StartsWith("long", StringComparison.Ordinal) ? NearHumHarmonicLong : NearHumHarmonic;
                        if (!(Math.Abs(note.MeasuredHz / (2 * line) - 1) <= within || Math.Abs(note.MeasuredHz / (3 * line) - 1) <= within))
                            break;
                        var h = MainsHum.Generate(x.Length, note.SampleRate, line, HumHarmonics, 0);
                        cases.Add(new BenchCase(name, Mix(x, h, Gain(x, h, note, 10)), note.SampleRate, [(0, note)]));
                        break;
                    }
                case var hum when hum.Contains("hum", StringComparison.Ordinal):
                    {
                        double line = hum.Contains("hum 50", StringComparison.Ordinal) ? 50 : 60;
                        var h = MainsHum.Generate(x.Length, note.SampleRate, line, Harmonics(hum), hum.Contains('±') ? 0.2 : 0);
                        double snr = hum.EndsWith("20 dB", StringComparison.Ordinal) ? 20 : 10;
                        cases.Add(new BenchCase(name, Mix(x, h, Gain(x, h, note, snr)), note.SampleRate, [(0, note)]));
                        break;
                    }
                case "quiet (-40 dBFS peak)":
                    {
                        // The notes peak at -6 dBFS: 34 dB down.
                        float g = (float)Math.Pow(10, -34 / 20.0);
                        cases.Add(new BenchCase(name, [.. x.Select(v => v * g)], note.SampleRate, [(0, note)]));
                        break;
                    }
                case "two notes" or "gap of 0.25 s":
                    {
                        var next = Partner(notes, i);
                        var y = audio[next.File];
                        int cut = (int)Math.Round(note.End * note.SampleRate);
                        int gap = condition == "two notes" ? 0 : note.SampleRate / 4;
                        var joined = new float[cut + gap + y.Length];
                        Array.Copy(x, joined, cut);
                        Array.Copy(y, 0, joined, cut + gap, y.Length);
                        cases.Add(new BenchCase(name + "+" + next.Midi, joined, note.SampleRate, [(0, note), ((double)(cut + gap) / note.SampleRate, next)]));
                        break;
                    }
                default:
                    throw new ArgumentException($"unknown condition {condition}");
            }
        }
        return cases;
    }

    // A transformer's hum is strongest at twice the line frequency and reaches the 6th harmonic,
    // beyond the notches; the other hum has the line and its 2nd and 3rd harmonics.
    private static double[] Harmonics(string condition) =>
        condition.StartsWith("transformer", StringComparison.Ordinal) ? MainsHum.Transformer : HumHarmonics;

    /// <summary>Decodes every note file once.</summary>
    public static Dictionary<string, float[]> Decode(IEnumerable<TruthNote> notes) =>
        notes.ToDictionary(n => n.File, n => WavFile.Read(n.File).Channel());

    // The note that follows a note: a fourth up on the same instrument, or a fifth down at the top.
    private static TruthNote Partner(IReadOnlyList<TruthNote> notes, int i)
    {
        var note = notes[i];
        var same = notes.Where(n => n.Timbre == note.Timbre).ToList();
        var up = same.Where(n => n.Midi >= note.Midi + 5).OrderBy(n => n.Midi).ToList();
        return up.Count > 0 ? up[0] : same.Where(n => n.Midi <= note.Midi - 5).OrderByDescending(n => n.Midi).First();
    }

    // Noise gain that puts the noise the given number of dB below the note's sustained part.
    private static double Gain(float[] x, float[] noise, TruthNote note, double snr)
    {
        int from = (int)((note.Start + 0.06) * note.SampleRate), to = Math.Min(x.Length, (int)((note.End - 0.02) * note.SampleRate));
        double ps = 0, pn = 0;
        for (int i = from; i < to; i++)
        {
            ps += (double)x[i] * x[i];
            pn += (double)noise[i] * noise[i];
        }
        return Math.Sqrt(ps / pn / Math.Pow(10, snr / 10));
    }

    private static float[] Mix(float[] x, float[] noise, double gain)
    {
        var y = new float[x.Length];
        for (int i = 0; i < y.Length; i++)
            y[i] = (float)(x[i] + gain * noise[i]);
        return y;
    }
}
