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
/// <param name="PickupAt">An electric's pickup, as a share of the open string's length from the bridge (0 for a microphone): it hears each partial as much as the string moves there.</param>
/// <param name="WoundTilt">Extra tilt of the wound strings (4 to 6), which sound darker than the plain ones.</param>
/// <param name="Scatter">Old strings: each partial of a string lies up to this many cents from its place and up to this many dB from its level, the same every pluck.</param>
/// <param name="Room">Level of the room's reverberation beside the dry sound (0 for none).</param>
/// <param name="RoomSeconds">Time the room's reverberation takes to fall by 60 dB.</param>
/// <param name="Recording">The corpus's recorded notes the strings play instead of made ones, as the start of their files' paths (one file a MIDI note, <c>-040.wav</c> for E2), or null.</param>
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
    int Rate,
    double PickupAt = 0,
    double WoundTilt = 0,
    double Scatter = 0,
    double Room = 0,
    double RoomSeconds = 0.5,
    string? Recording = null)
{
    /// <summary>The guitars the judge's rules and constants were chosen on: acoustics of steel and nylon, a small body, electrics and a delay-line string, a big body in a room and strings past their best.</summary>
    public static readonly GuitarSound[] Studied =
    [
        new("steel", 1 / 8.0, 0.9, 5000, 1.0, 0.7, 1.2, 0, [(98, 8, 1.5), (196, 10, 0.8), (390, 12, 0.4)], 60, 0.15, 0.1, 6, false, 48000),
        new("nylon", 1 / 5.0, 1.3, 2500, 0.4, 1.0, 2.5, 0.5, [(105, 6, 1.2), (220, 8, 0.9)], 70, 0.05, 0.15, 8, false, 44100),
        new("parlour", 1 / 6.0, 1.0, 4000, 1.3, 1.2, 1.5, 4, [(150, 5, 1.0), (300, 8, 0.6)], 160, 0.1, 0.1, 5, false, 48000),
        new("electric-bridge", 1 / 12.0, 0.7, 7000, 1.6, 0.5, 0.6, 0, [], 40, 0.08, 0, 4, false, 48000),
        new("electric-neck", 1 / 4.0, 1.2, 1800, 1.0, 0.6, 2.0, 0, [], 50, 0.05, 0, 6, false, 48000),
        new("waveguide", 1 / 7.0, 1.0, 3500, 0, 0.9, 1.0, 0, [(110, 7, 1.0), (230, 9, 0.7)], 60, 0.1, 0.1, 6, true, 44100),
        new("jumbo", 1 / 9.0, 0.8, 6000, 1.2, 0.6, 1.0, 0, [(88, 7, 1.8), (180, 9, 1.0), (255, 6, 0.6), (420, 10, 0.4)], 55, 0.12, 0.12, 10, false, 48000, Room: 0.12, RoomSeconds: 0.4),
        new("old-strings", 1 / 7.0, 1.2, 2200, 1.4, 1.5, 4.0, 0.5, [(100, 6, 1.2), (205, 8, 0.7)], 65, 0.1, 0.1, 8, false, 44100, WoundTilt: 0.3, Scatter: 5),
        new("humbucker", 1 / 9.0, 0.8, 3200, 1.3, 0.5, 0.8, 0, [], 45, 0.06, 0, 7, false, 48000, PickupAt: 0.2),
    ];

    /// <summary>Guitars kept out of the choice of the judge's rules and constants, so its figures on them say how it does on a guitar it has never met.</summary>
    public static readonly GuitarSound[] HeldOut =
    [
        new("classical-room", 0.17, 1.4, 2000, 0.5, 1.1, 2.8, 0.8, [(95, 5, 1.4), (205, 7, 1.0), (410, 9, 0.3)], 75, 0.04, 0.12, 10, false, 48000, WoundTilt: 0.2, Room: 0.2, RoomSeconds: 0.7),
        new("archtop", 0.22, 1.1, 2600, 1.5, 1.3, 1.8, 1.0, [(125, 5, 1.0), (260, 6, 0.8)], 90, 0.08, 0.2, 9, false, 44100, PickupAt: 0.3, WoundTilt: 0.2),
        new("single-coil", 0.1, 0.6, 8000, 1.2, 0.4, 0.5, 0, [], 45, 0.1, 0, 10, false, 48000, PickupAt: 0.07),
        new("travel", 0.16, 1.0, 4500, 1.1, 1.4, 1.6, 6, [(215, 6, 1.2), (450, 8, 0.7)], 200, 0.12, 0.1, 10, false, 48000, Scatter: 3),
        new("waveguide-dark", 0.12, 1.0, 2400, 0, 1.2, 2.4, 0, [(120, 6, 1.3), (260, 9, 0.8)], 70, 0.08, 0.1, 10, true, 48000, Room: 0.1, RoomSeconds: 0.5),
    ];

    /// <summary>
    /// Guitars whose strings play the corpus's recordings of sampled instruments, note by note (every semitone from E2
    /// to E6): real strings and bodies. Only where the corpus is.
    /// </summary>
    public static readonly GuitarSound[] Recorded =
    [
        FromRecording("recorded-steel", "iso44k/fluidr3-steel", 44100),
        FromRecording("recorded-nylon", "iso44k/fluidr3-nylon", 44100),
        FromRecording("recorded-electric", "iso48k/freepats-clean", 48000),
    ];

    /// <summary>The recorded guitar kept out of every choice: the two acoustics showed a rule its figures were not.</summary>
    public static readonly GuitarSound[] RecordedHeldOut = [Recorded[2]];

    /// <summary>Whether the judge's rules and constants were chosen without this guitar.</summary>
    public bool IsHeldOut => HeldOut.Contains(this) || RecordedHeldOut.Contains(this);

    /// <summary>Every guitar: the studied ones, then the held-out ones.</summary>
    public static readonly GuitarSound[] All = [.. Studied, .. HeldOut];

    // Only the name, the rate and the recording matter for a recorded guitar: its strings are not made.
    private static GuitarSound FromRecording(string name, string recording, int rate) =>
        new(name, 0, 0, 0, 0, 0, 0, 0, [], 0, 0, 0, 0, false, rate, Recording: recording);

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
