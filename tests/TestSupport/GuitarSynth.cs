using System.Collections.Concurrent;
using Fretline.Platform.Audio;

namespace Fretline.Tests.Support;

/// <summary>
/// Renders plucked guitar strings: partial by partial (stretched by the string's stiffness, shaped by the pick's
/// place, the pickup's and the body, each dying away at its own rate) or as a delay-line string, with the pick's
/// scrape and the body's knock at every pluck, and the room's reverberation over all.
/// </summary>
public static class GuitarSynth
{
    /// <summary>Inharmonicity coefficient of the open strings 1 to 6 of a steel-strung guitar; a fret shortens the string and raises it.</summary>
    public static readonly double[] OpenInharmonicity = [3e-5, 5e-5, 8e-5, 4e-5, 3e-5, 2.5e-5];

    // A damped string falls silent in about 50 ms.
    private const double DampRate = 60;

    // Partials above this frequency in Hz are left out, and partials past this number.
    private const double HighestPartial = 6000;
    private const int MostPartials = 120;

    /// <summary>
    /// <paramref name="seconds"/> of the plucks on a guitar tuned to <paramref name="a4"/> Hz, at the guitar's rate; a
    /// pluck of gain 1 starts at an RMS of about 0.1. The same <paramref name="seed"/> gives the same samples.
    /// </summary>
    public static float[] Render(GuitarSound guitar, IReadOnlyList<PluckedNote> plucks, double a4, double seconds, int seed)
    {
        int rate = guitar.Rate;
        var mix = new double[(int)Math.Ceiling(seconds * rate)];
        var detune = StringDetune(guitar);
        var scatter = StringScatter(guitar);
        for (int i = 0; i < plucks.Count; i++)
        {
            var pluck = plucks[i];
            var rng = new Random(seed * 7919 + i * 104729 + 17);
            int midi = ChordShape.OpenStrings[pluck.String - 1].Midi + pluck.Fret;
            double f0 = a4 * Math.Pow(2, (midi - 69) / 12.0 + detune[pluck.String - 1] / 1200);
            int start = (int)Math.Round(pluck.Start * rate);
            int end = Math.Max(start, (int)Math.Round(pluck.End * rate));
            int stop = Math.Min(mix.Length, end + (int)(0.12 * rate));
            if (start >= stop)
                continue;
            var note = new double[stop - start];
            // The pick stays where it is while the fret shortens the string, so its share of the length grows.
            double pluckAt = Math.Min(0.5, guitar.PluckAt * Math.Pow(2, pluck.Fret / 12.0) * (1 + 0.15 * (2 * rng.NextDouble() - 1)));
            if (guitar.Recording != null)
                RecordedString(note, guitar, midi);
            else if (guitar.Waveguide)
                DelayLineString(note, guitar, f0, pluckAt, rng);
            else
            {
                // The pickup stays where it is too: on a shorter string it sits farther along.
                double pickupAt = Math.Min(0.5, guitar.PickupAt * Math.Pow(2, pluck.Fret / 12.0));
                double tilt = guitar.Tilt + (pluck.String >= 4 ? guitar.WoundTilt : 0);
                double inharmonicity = OpenInharmonicity[pluck.String - 1] * guitar.Stiffness * Math.Pow(2, pluck.Fret / 6.0);
                Partials(note, guitar, new StringVoice(f0, inharmonicity, tilt, pluckAt, pickupAt, scatter[pluck.String - 1]), rng);
            }
            Scale(note, 0.1 * pluck.Gain / Math.Max(1e-12, OnsetRms(note, rate)));
            if (guitar.Recording == null)
                Strike(note, guitar, 0.1 * pluck.Gain, rng);
            for (int n = 0; n < note.Length; n++)
            {
                double t = (double)(start + n - end) / rate;
                double attack = Math.Min(1, n / (0.001 * rate));
                mix[start + n] += note[n] * attack * (t > 0 ? Math.Exp(-DampRate * t) : 1);
            }
        }
        if (guitar.Room > 0)
            RoomReverb.Add(mix, rate, guitar.Room, guitar.RoomSeconds, seed);
        var samples = new float[mix.Length];
        for (int n = 0; n < mix.Length; n++)
            samples[n] = (float)mix[n];
        return samples;
    }

    // How far each string is out of tune, in cents: fixed for a guitar, so every take of it sounds the same tuning.
    private static double[] StringDetune(GuitarSound guitar)
    {
        var rng = new Random(NameHash(guitar));
        return [.. Enumerable.Range(0, 6).Select(_ => guitar.Detune * (2 * rng.NextDouble() - 1))];
    }

    // Old strings: for each string and partial, how far it lies from its place (in units of the guitar's scatter), the
    // same every pluck; none for new strings.
    private static double[][] StringScatter(GuitarSound guitar)
    {
        var rng = new Random(NameHash(guitar) + 1);
        return [.. Enumerable.Range(0, 6).Select(_ => Enumerable.Range(0, MostPartials).Select(_ => guitar.Scatter * (2 * rng.NextDouble() - 1)).ToArray())];
    }

    private static int NameHash(GuitarSound guitar)
    {
        int hash = 0;
        foreach (char c in guitar.Name)
            hash = hash * 31 + c;
        return hash;
    }

    private static void Partials(double[] note, GuitarSound guitar, StringVoice voice, Random rng)
    {
        int rate = guitar.Rate;
        for (int k = 1; k <= MostPartials; k++)
        {
            double scatter = voice.Scatter[k - 1];
            double fk = k * voice.F0 * Math.Sqrt(1 + voice.Inharmonicity * k * k) * Math.Pow(2, scatter / 1200);
            if (fk > Math.Min(HighestPartial, 0.45 * rate))
                break;
            double soft = fk / guitar.PickCutoff;
            double pickup = voice.PickupAt > 0 ? Math.Abs(Math.Sin(Math.PI * k * voice.PickupAt)) : 1;
            double amplitude = Math.Abs(Math.Sin(Math.PI * k * voice.PluckAt)) * pickup / Math.Pow(k, voice.Tilt) / (1 + soft * soft) * guitar.BodyGain(fk) * Math.Pow(10, scatter / 20);
            double khz = fk / 1000;
            double decay = guitar.Decay + (k == 1 ? guitar.FundamentalDecay : 0) + 0.4 * khz + guitar.HighDecay * khz * khz;
            double phase = 2 * Math.PI * rng.NextDouble();
            double zr = amplitude * Math.Cos(phase), zi = amplitude * Math.Sin(phase);
            double r = Math.Exp(-decay / rate), w = 2 * Math.PI * fk / rate;
            double cr = r * Math.Cos(w), ci = r * Math.Sin(w);
            double quiet = 1e-5 * amplitude;
            for (int n = 0; n < note.Length; n++)
            {
                note[n] += zi;
                (zr, zi) = (zr * cr - zi * ci, zr * ci + zi * cr);
                // Checked now and then: a partial that has died away costs nothing more.
                if ((n & 1023) == 0 && zr * zr + zi * zi < quiet * quiet)
                    break;
            }
        }
    }

    // A plucked string as a delay line one period long with a low-pass in its loop: the pick's place shapes the first
    // displacement, the loop takes the high partials away faster, and a fractional all-pass tunes the period.
    private static void DelayLineString(double[] note, GuitarSound guitar, double f0, double pluckAt, Random rng)
    {
        int rate = guitar.Rate;
        double period = rate / f0;
        double a = Math.Clamp(0.3 * guitar.HighDecay, 0.05, 0.7);
        double lowPassDelay = a / (1 - a);
        int length = (int)Math.Floor(period - lowPassDelay - 0.5);
        double fraction = period - lowPassDelay - length;
        double eta = (1 - fraction) / (1 + fraction);
        double loss = Math.Exp(-guitar.Decay / f0);
        var line = new double[length];
        double apex = Math.Max(1, pluckAt * length);
        for (int j = 0; j < length; j++)
            line[j] = j < apex ? j / apex : (length - j) / (length - apex);
        double mean = line.Average();
        double soft = Math.Exp(-2 * Math.PI * guitar.PickCutoff / rate), smooth = 0;
        for (int j = 0; j < length; j++)
        {
            smooth = (1 - soft) * (line[j] - mean) + soft * smooth;
            line[j] = smooth + 0.002 * (2 * rng.NextDouble() - 1);
        }
        double lp = 0, apIn = 0, apOut = 0, last = 0;
        int at = 0;
        for (int n = 0; n < note.Length; n++)
        {
            double x = line[at];
            // The sound follows the string's velocity at the bridge rather than its displacement.
            note[n] = x - last;
            last = x;
            lp = (1 - a) * x + a * lp;
            double y = eta * (loss * lp) + apIn - eta * apOut;
            apIn = loss * lp;
            apOut = y;
            line[at] = y;
            at = at + 1 == length ? 0 : at + 1;
        }
        Body(note, guitar);
    }

    // A recorded note, from its onset on: the pick's attack is in it.
    private static void RecordedString(double[] note, GuitarSound guitar, int midi)
    {
        var recording = Recordings.GetOrAdd($"{guitar.Recording}-{midi:000}.wav", file => FromOnset(file, guitar.Rate));
        for (int n = 0; n < note.Length && n < recording.Length; n++)
            note[n] = recording[n];
    }

    // Each recorded note read once, from its first sample above 1 % of its peak.
    private static readonly ConcurrentDictionary<string, float[]> Recordings = new();

    private static float[] FromOnset(string file, int rate)
    {
        var wav = WavFile.Read(RepoPaths.Corpus(file));
        if (wav.SampleRate != rate)
            throw new InvalidDataException($"{file} is recorded at {wav.SampleRate} Hz, not at the guitar's {rate} Hz");
        var samples = wav.Channel();
        float peak = 0;
        foreach (var v in samples)
            peak = Math.Max(peak, Math.Abs(v));
        int onset = Array.FindIndex(samples, v => Math.Abs(v) > 0.01f * peak);
        return onset < 0 ? [] : samples[onset..];
    }

    // The body's resonances and low cut as filters, for a string made in the time domain.
    private static void Body(double[] note, GuitarSound guitar)
    {
        int rate = guitar.Rate;
        var dry = (double[])note.Clone();
        foreach (var (hz, q, gain) in guitar.BodyModes)
        {
            var band = Biquad.BandPass(hz, q, rate);
            var wet = (double[])dry.Clone();
            band.Run(wet);
            for (int n = 0; n < note.Length; n++)
                note[n] += gain * wet[n];
        }
        Biquad.HighPass(guitar.LowCut, rate).Run(note);
    }

    // The pick's scrape (a few milliseconds of bright noise) and the body's knock (its resonances, briefly) at the pluck.
    private static void Strike(double[] note, GuitarSound guitar, double level, Random rng)
    {
        int rate = guitar.Rate;
        int scrape = Math.Min(note.Length, (int)(0.004 * rate));
        double previous = 0;
        for (int n = 0; n < scrape; n++)
        {
            double white = 2 * rng.NextDouble() - 1;
            note[n] += guitar.PickNoise * level * 3 * (white - previous) * (1 - (double)n / scrape);
            previous = white;
        }
        foreach (var (hz, _, gain) in guitar.BodyModes)
        {
            double w = 2 * Math.PI * hz / rate, amplitude = guitar.Knock * level * 3 * gain;
            int knock = Math.Min(note.Length, (int)(0.2 * rate));
            for (int n = 0; n < knock; n++)
                note[n] += amplitude * Math.Exp(-35.0 * n / rate) * Math.Sin(w * n);
        }
    }

    private static double OnsetRms(double[] note, int rate)
    {
        int n = Math.Min(note.Length, (int)(0.05 * rate));
        double sum = 0;
        for (int i = 0; i < n; i++)
            sum += note[i] * note[i];
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    private static void Scale(double[] note, double gain)
    {
        for (int n = 0; n < note.Length; n++)
            note[n] *= gain;
    }
}
