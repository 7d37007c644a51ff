using System.Globalization;

namespace Fretline.Platform.Music;

/// <summary>
/// A note of the equal-tempered scale, by its MIDI number (A4 = 69, middle C = 60). Its name is the pitch
/// class with a sharp and the octave of scientific pitch notation, which goes up between B and C ("F#3").
/// </summary>
public readonly record struct Pitch(int Midi) : IComparable<Pitch>
{
    /// <summary>The reference pitch that names notes unless another is chosen, A4 in Hz.</summary>
    public const double StandardA4 = 440;

    /// <summary>A4, the note the reference pitch tunes.</summary>
    public static readonly Pitch A4 = new(69);

    // The one table of pitch-class names; every note name in the game is spelled from it.
    private static readonly string[] Classes = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    // Names of the MIDI range made once, so naming a note allocates nothing.
    private static readonly string[] Names = BuildNames('#');
    private static readonly string[] UnderscoreNames = BuildNames('_');

    /// <summary>The pitch class, 0 for C to 11 for B.</summary>
    public int PitchClass => ((Midi % 12) + 12) % 12;

    /// <summary>The octave number: 4 for the octave from middle C.</summary>
    public int Octave => (int)Math.Floor(Midi / 12.0) - 1;

    /// <summary>The pitch class's name without the octave ("F#").</summary>
    public string Letter => Classes[PitchClass];

    /// <summary>The name with "#" for a sharp ("F#3").</summary>
    public string Name => IsMidiRange ? Names[Midi] : Spell('#');

    /// <summary>The name with "_" for a sharp ("F_3"), as identifiers write it.</summary>
    public string UnderscoreName => IsMidiRange ? UnderscoreNames[Midi] : Spell('_');

    private bool IsMidiRange => Midi is >= 0 and <= 127;

    /// <summary>The frequency in Hz at a reference pitch (A4 in Hz).</summary>
    public double Frequency(double a4 = StandardA4) => a4 * Math.Pow(2, (Midi - 69) / 12.0);

    /// <summary>The note nearest a frequency in Hz at a reference pitch; a frequency halfway between two notes is given the upper one.</summary>
    public static Pitch Nearest(double hz, double a4 = StandardA4) => new((int)Math.Floor(SemitonesFromA4(hz, a4) + 69.5));

    /// <summary>How far a frequency in Hz lies from this note at a reference pitch, in cents (hundredths of a semitone).</summary>
    public double CentsOf(double hz, double a4 = StandardA4) => 100 * (SemitonesFromA4(hz, a4) + 69 - Midi);

    /// <summary>The note a number of semitones higher (lower when negative).</summary>
    public Pitch Transpose(int semitones) => new(Midi + semitones);

    /// <summary>Semitones from b up to a.</summary>
    public static int operator -(Pitch a, Pitch b) => a.Midi - b.Midi;

    /// <summary>The note a number of semitones higher.</summary>
    public static Pitch operator +(Pitch p, int semitones) => p.Transpose(semitones);

    /// <summary>The note a number of semitones lower.</summary>
    public static Pitch operator -(Pitch p, int semitones) => p.Transpose(-semitones);

    public static bool operator <(Pitch a, Pitch b) => a.Midi < b.Midi;

    public static bool operator >(Pitch a, Pitch b) => a.Midi > b.Midi;

    public static bool operator <=(Pitch a, Pitch b) => a.Midi <= b.Midi;

    public static bool operator >=(Pitch a, Pitch b) => a.Midi >= b.Midi;

    public int CompareTo(Pitch other) => Midi.CompareTo(other.Midi);

    /// <summary>Reads a name: a letter A to G, then "#" or "_" for a sharp or "b" for a flat, then the octave ("F#3", "F_3", "Gb3", "C-1").</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Pitch pitch)
    {
        pitch = default;
        if (text.Length < 2)
            return false;
        var step = text[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (step < 0)
            return false;
        var rest = text[1..];
        if (rest[0] is '#' or '_')
        {
            step++;
            rest = rest[1..];
        }
        else if (rest[0] == 'b')
        {
            step--;
            rest = rest[1..];
        }
        // The octave is a plain number: no sign but a minus, no blanks, at most two digits.
        if (rest.Length is 0 or > 3 || rest[0] == '+' || (rest.Length == 3 && rest[0] != '-'))
            return false;
        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
            return false;
        pitch = new Pitch((octave + 1) * 12 + step);
        return true;
    }

    /// <summary>Reads a name as <see cref="TryParse"/> does, or throws.</summary>
    public static Pitch Parse(string text) =>
        TryParse(text, out var pitch) ? pitch : throw new FormatException($"\"{text}\" is not a note name");

    public override string ToString() => Name;

    private static double SemitonesFromA4(double hz, double a4) => 12 * Math.Log2(hz / a4);

    private string Spell(char sharp) =>
        Classes[PitchClass].Replace('#', sharp) + Octave.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildNames(char sharp)
    {
        var names = new string[128];
        for (var midi = 0; midi < names.Length; midi++)
            names[midi] = new Pitch(midi).Spell(sharp);
        return names;
    }
}
