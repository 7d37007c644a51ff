using System.Globalization;
using Fretline.Platform.Audio;

namespace Fretline.Bench.Pitch;

/// <summary>Guitar notes rendered from the General-MIDI sound banks that Debian packages (fluidsynth), E2 to E6, kept in the scratch folder.</summary>
public static class Rendered
{
    /// <summary>A sound bank file and the General-MIDI programs (0-based) rendered from it, with the rate.</summary>
    private sealed record Bank(string Name, string Path, (string Instrument, int Program)[] Programs, int Rate);

    private static readonly Bank[] Banks =
    [
        new("musescore", "/usr/share/sounds/sf3/MuseScore_General_Lite.sf3", [("nylon", 24), ("steel", 25), ("clean", 27)], 48000),
        new("fluidmono", "/usr/share/sounds/sf3/FluidR3Mono_GM.sf3", [("nylon", 24), ("steel", 25)], 44100),
        new("gmbank", "/usr/share/sounds/sf2/sf_GMbank.sf2", [("nylon", 24), ("steel", 25), ("clean", 27)], 44100),
    ];

    /// <summary>MIDI numbers of the lowest and highest notes of the bench's scale (E2 and E6).</summary>
    internal const int Lowest = 40, Highest = 88;

    /// <summary>Whether fluidsynth is installed.</summary>
    public static bool Available => File.Exists("/usr/bin/fluidsynth");

    /// <summary>The rendered notes of a set with their measured pitches; banks whose file is missing are left out, with a line saying so.</summary>
    public static List<TruthNote> Notes(string scratch, NoteSet set)
    {
        var notes = new List<TruthNote>();
        if (!Available)
        {
            if (set == NoteSet.Scale)
                Console.WriteLine("fluidsynth not found: run bench/PitchBench/setup.sh for the rendered guitars");
            return notes;
        }
        string dir = System.IO.Path.Combine(scratch, "rendered");
        Directory.CreateDirectory(dir);
        var jobs = new List<(Bank Bank, string Instrument, int Program)>();
        foreach (var bank in Banks)
        {
            if (!File.Exists(bank.Path))
            {
                if (set == NoteSet.Scale)
                    Console.WriteLine($"{bank.Path} not found: run bench/PitchBench/setup.sh");
                continue;
            }
            foreach (var (instrument, program) in bank.Programs)
                jobs.Add((bank, instrument, program));
        }
        var made = new List<TruthNote>[jobs.Count];
        Parallel.For(0, jobs.Count, j => made[j] = Render(dir, jobs[j].Bank, jobs[j].Instrument, jobs[j].Program, set));
        foreach (var m in made)
            notes.AddRange(m);
        return notes;
    }

    private static List<TruthNote> Render(string dir, Bank bank, string instrument, int program, NoteSet set)
    {
        string family = $"{bank.Name}-{instrument}{set.Suffix}";
        string truthPath = System.IO.Path.Combine(dir, family + ".csv");
        if (File.Exists(truthPath))
            return Read(truthPath, dir, bank.Rate, family, set.Held);

        string mid = System.IO.Path.Combine(dir, family + ".mid");
        string wav = System.IO.Path.Combine(dir, family + "-all.wav");
        File.WriteAllBytes(mid, Midi(program, set));
        var (code, _) = ChildCpu.Run("fluidsynth", "-ni", "-q", "-g", "0.5", "-R", "0", "-C", "0",
            "-r", bank.Rate.ToString(CultureInfo.InvariantCulture), "-F", wav, bank.Path, mid);
        if (code != 0)
            throw new InvalidOperationException($"fluidsynth exited with {code} on {bank.Path}");
        var all = WavFile.Read(wav).Channel();
        var notes = new List<TruthNote>();
        for (int midi = set.Lowest; midi <= set.Highest; midi++)
        {
            int at = (int)Math.Round((midi - set.Lowest) * set.Spacing * bank.Rate);
            var x = new float[(int)(set.Length * bank.Rate)];
            Array.Copy(all, at, x, 0, Math.Min(x.Length, all.Length - at));
            notes.Add(Finish(x, bank.Rate, midi, System.IO.Path.Combine(dir, $"{family}-{midi:000}.wav"), set.Held));
        }
        Write(truthPath, notes);
        File.Delete(wav);
        File.Delete(mid);
        return notes;
    }

    // Scales the note to peak at -6 dBFS, fades its last 80 ms as the corpus notes are, writes it and measures its pitch;
    // the note is held for `held` s.
    internal static TruthNote Finish(float[] x, int rate, int midi, string path, double held)
    {
        float peak = x.Max(Math.Abs);
        int fade = (int)(0.08 * rate);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= 0.5f / peak;
            int left = x.Length - i;
            if (left < fade)
                x[i] *= (float)left / fade;
        }
        WavWriter.Write(path, x, rate);
        int onset = Array.FindIndex(x, v => Math.Abs(v) > 0.005f);
        double nominal = 440 * Math.Pow(2, (midi - 69) / 12.0);
        return new TruthNote(path, (double)onset / rate, held, midi, PartialPitch.Measure(x, rate, nominal), rate);
    }

    /// <summary>Keeps the onsets and measured pitches of a family's notes beside them.</summary>
    internal static void Write(string truthPath, IEnumerable<TruthNote> notes) =>
        File.WriteAllLines(truthPath, notes.Select(n => string.Create(CultureInfo.InvariantCulture, $"{n.Midi},{n.Start:0.000000},{n.MeasuredHz:0.000000}")));

    /// <summary>The notes of a family kept by <see cref="Write"/>, each held for <paramref name="held"/> s.</summary>
    internal static List<TruthNote> Read(string truthPath, string dir, int rate, string family, double held)
    {
        var notes = new List<TruthNote>();
        foreach (var line in File.ReadAllLines(truthPath))
        {
            var c = line.Split(',');
            int midi = int.Parse(c[0], CultureInfo.InvariantCulture);
            notes.Add(new TruthNote(System.IO.Path.Combine(dir, $"{family}-{midi:000}.wav"), double.Parse(c[1], CultureInfo.InvariantCulture),
                held, midi, double.Parse(c[2], CultureInfo.InvariantCulture), rate));
        }
        return notes;
    }

    // A standard MIDI file of one track: the program, then every note of the set in turn.
    private static byte[] Midi(int program, NoteSet set)
    {
        const int ticksPerSecond = 960; // 480 per quarter note at the default 120 per minute
        var events = new List<byte>();
        void Delta(int ticks)
        {
            var bytes = new Stack<byte>();
            bytes.Push((byte)(ticks & 0x7f));
            for (ticks >>= 7; ticks > 0; ticks >>= 7)
                bytes.Push((byte)(0x80 | (ticks & 0x7f)));
            events.AddRange(bytes);
        }
        Delta(0);
        events.AddRange([0xC0, (byte)program]);
        int now = 0;
        for (int midi = set.Lowest; midi <= set.Highest; midi++)
        {
            int on = (int)Math.Round((midi - set.Lowest) * set.Spacing * ticksPerSecond), off = on + (int)(set.Held * ticksPerSecond);
            Delta(on - now);
            events.AddRange([0x90, (byte)midi, 100]);
            Delta(off - on);
            events.AddRange([0x80, (byte)midi, 0]);
            now = off;
        }
        Delta((int)(ticksPerSecond * (set.Spacing - set.Held)));
        events.AddRange([0xFF, 0x2F, 0x00]);
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        file.AddRange([0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0]);
        file.AddRange("MTrk"u8.ToArray());
        file.AddRange([(byte)(events.Count >> 24), (byte)(events.Count >> 16), (byte)(events.Count >> 8), (byte)events.Count]);
        file.AddRange(events);
        return [.. file];
    }
}
