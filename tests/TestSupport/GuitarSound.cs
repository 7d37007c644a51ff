namespace Fretline.Tests.Support;

/// <summary>
/// The sound of one guitar for generated chords: how its strings are plucked, how bright and stiff they are, how
/// their partials die away and how its body colours them. Every frequency is in Hz, every rate of decay in 1/s.
/// </summary>
/// <param name="Name">A short name for tables.</param>
/// <param name="PluckAt">Where the pick meets the open string, as a share of its length from the bridge.</param>
/// <param name="Tilt">The partials fall off as 1 / k^Tilt (larger is darker).</param>
/// <param name="PickCutoff">Above this frequency a soft pick or a finger rounds the partials off.</param>
/// <param name="Stiffness">Times the nominal inharmonicity of each string.</param>
/// <param name="Decay">Rate at which every partial dies away.</param>
/// <param name="HighDecay">Extra rate per kHz squared of the partial's frequency.</param>
/// <param name="FundamentalDecay">Extra rate of the fundamental alone (a small body lets it go first).</param>
/// <param name="BodyModes">Resonances of the body: (frequency, quality factor, gain).</param>
/// <param name="LowCut">Below this frequency the body and the microphone give little (12 dB per octave).</param>
/// <param name="PickNoise">Level of the pick's scrape at each pluck, beside the string's.</param>
/// <param name="Knock">Level of the body's knock at each pluck, beside the string's.</param>
/// <param name="Detune">Each string is tuned up to this many cents off, the same every pluck.</param>
/// <param name="Waveguide">Made by a delay-line string (with a loss filter) instead of partial by partial.</param>
/// <param name="Rate">Sample rate in Hz.</param>
public sealed record GuitarSound(
    string Name,
    double PluckAt,
    double Tilt,
    double PickCutoff,
    double Stiffness,
    double Decay,
    double HighDecay,
    double FundamentalDecay,
    (double Hz, double Q, double Gain)[] BodyModes,
    double LowCut,
    double PickNoise,
    double Knock,
    double Detune,
    bool Waveguide,
    int Rate)
{
    /// <summary>Six guitars unlike one another: steel and nylon acoustics, a small-bodied one, two electrics and a delay-line string.</summary>
    public static readonly GuitarSound[] All =
    [
        new("steel", 1 / 8.0, 0.9, 5000, 1.0, 0.7, 1.2, 0, [(98, 8, 1.5), (196, 10, 0.8), (390, 12, 0.4)], 60, 0.15, 0.1, 6, false, 48000),
        new("nylon", 1 / 5.0, 1.3, 2500, 0.4, 1.0, 2.5, 0.5, [(105, 6, 1.2), (220, 8, 0.9)], 70, 0.05, 0.15, 8, false, 44100),
        new("parlour", 1 / 6.0, 1.0, 4000, 1.3, 1.2, 1.5, 4, [(150, 5, 1.0), (300, 8, 0.6)], 160, 0.1, 0.1, 5, false, 48000),
        new("electric-bridge", 1 / 12.0, 0.7, 7000, 1.6, 0.5, 0.6, 0, [], 40, 0.08, 0, 4, false, 48000),
        new("electric-neck", 1 / 4.0, 1.2, 1800, 1.0, 0.6, 2.0, 0, [], 50, 0.05, 0, 6, false, 48000),
        new("waveguide", 1 / 7.0, 1.0, 3500, 0, 0.9, 1.0, 0, [(110, 7, 1.0), (230, 9, 0.7)], 60, 0.1, 0.1, 6, true, 44100),
    ];

    /// <summary>The body's and the microphone's gain at a frequency in Hz: 1 away from the resonances and above the low cut.</summary>
    public double BodyGain(double hz)
    {
        double gain = 1;
        foreach (var (f, q, g) in BodyModes)
        {
            double detuning = q * (hz / f - f / hz);
            gain += g / (1 + detuning * detuning);
        }
        double low = hz / LowCut;
        return gain * low * low / (1 + low * low);
    }
}
