using Fretline.Tests.Support;

namespace Fretline.Bench.Chords;

/// <summary>One way of playing against the score: what is strummed for each due chord (nothing when null) and what else the microphone hears.</summary>
/// <param name="Name">The row's name in the tables.</param>
/// <param name="Play">The shape played for the due shape, given the strum's number.</param>
/// <param name="Backgrounds">Sounds under the take, each made for a length and rate, with its RMS level.</param>
public sealed record BenchCase(string Name, Func<ChordShape, int, ChordShape?> Play, params (Func<int, int, float[]> Sound, double Rms)[] Backgrounds)
{
    // A microphone's own hiss under everything, at -80 dBFS.
    private static readonly (Func<int, int, float[]>, double) Hiss = ((n, _) => Noise.White(n, 3), 1e-4);

    /// <summary>Every case the bench measures, in table order.</summary>
    public static readonly BenchCase[] All =
    [
        new("right chords", (due, _) => due, Hiss),
        new("one string a semitone off", SemitoneOff, Hiss),
        new("wrong chord (whole step up)", (due, _) => due.Shifted(2), Hiss),
        new("lowest string only", (due, _) => due.LowestOnly(), Hiss),
        new("right chords, hum and room noise", (due, _) => due, Hiss, (Hum50, 0.01), ((n, _) => Noise.Pink(n, 5), 0.003)),
        new("silence", (_, _) => null, Hiss),
        new("mains hum 50 Hz", (_, _) => null, Hiss, (Hum50, 0.03)),
        new("mains hum 60 Hz", (_, _) => null, Hiss, ((n, rate) => MainsHum.Generate(n, rate, 60, drift: 0.2), 0.03)),
        new("room noise", (_, _) => null, Hiss, ((n, _) => Noise.Pink(n, 7), 0.01)),
    ];

    /// <summary>Whether the case plays anything.</summary>
    public bool Plays => Name is not ("silence" or "mains hum 50 Hz" or "mains hum 60 Hz" or "room noise");

    private static float[] Hum50(int n, int rate) => MainsHum.Generate(n, rate, 50, drift: 0.2);

    // One string of the shape, a different one strum by strum, a fret up (or down where a fret up would sound another of the chord's notes).
    private static ChordShape SemitoneOff(ChordShape due, int strum)
    {
        var strings = Enumerable.Range(1, 6).Where(s => due.Frets[s - 1] >= 0).ToArray();
        return due.OneStringOff(strings[(strum + strum / 10) % strings.Length]);
    }
}
