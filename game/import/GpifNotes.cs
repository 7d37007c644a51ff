using System.Xml.Linq;

namespace Fretline.Game.Import;

/// <summary>Reads the rhythms and notes of a version 6 to 8 score document.</summary>
internal static class GpifNotes
{
    /// <summary>A rhythm element's note value, dots and tuplet.</summary>
    public static Duration Rhythm(XElement rhythm)
    {
        var value = rhythm.Element("NoteValue")?.Value switch
        {
            "Whole" => 1,
            "Half" => 2,
            "Quarter" => 4,
            "Eighth" => 8,
            "16th" => 16,
            "32nd" => 32,
            "64th" => 64,
            "128th" => 128,
            "256th" => 256,
            "DoubleWhole" => 0,
            _ => 4,
        };
        var dots = Math.Clamp(GpifReader.Int(rhythm.Element("AugmentationDot")?.Attribute("count")?.Value, 0), 0, 2);
        var tuplet = rhythm.Element("PrimaryTuplet");
        var notes = Math.Clamp(GpifReader.Int(tuplet?.Attribute("num")?.Value, 1), 1, 64);
        var space = Math.Clamp(GpifReader.Int(tuplet?.Attribute("den")?.Value, 1), 1, 64);
        // A double whole note is two whole notes: one whole note of a tuplet that fits two in the time of one.
        return value == 0 ? new Duration(1, dots, notes, space * 2) : new Duration(value, dots, notes, space);
    }

    /// <summary>A note element on a track of <paramref name="strings"/> strings, or null when it names no string of it.</summary>
    public static BeatNote? Note(XElement element, int strings)
    {
        var properties = element.Element("Properties");
        // Strings are counted from the lowest, from 0.
        var fromLowest = GpifReader.Int(GpifReader.Property(properties, "String")?.Element("String")?.Value, -1);
        if (fromLowest < 0 || fromLowest >= strings)
            return null;
        var note = new BeatNote
        {
            String = strings - fromLowest,
            Fret = Math.Clamp(GpifReader.Int(GpifReader.Property(properties, "Fret")?.Element("Fret")?.Value, 0), 0, 99),
            IsTieDestination = element.Element("Tie")?.Attribute("destination")?.Value == "true",
            IsDead = GpifReader.Property(properties, "Muted") != null,
        };
        if (GpifReader.Property(properties, "PalmMuted") != null)
            note.Effects |= NoteEffects.PalmMute;
        if (GpifReader.Property(properties, "Bended") != null)
            note.Effects |= NoteEffects.Bend;
        if (GpifReader.Property(properties, "Slide") != null)
            note.Effects |= NoteEffects.Slide;
        if (GpifReader.Property(properties, "HopoOrigin") != null || GpifReader.Property(properties, "HopoDestination") != null)
            note.Effects |= NoteEffects.HammerOn;
        if (GpifReader.Property(properties, "HarmonicType") != null)
            note.Effects |= NoteEffects.Harmonic;
        if (GpifReader.Property(properties, "Tapped") != null || GpifReader.Property(properties, "LeftHandTapped") != null)
            note.Effects |= NoteEffects.Tapped;
        if (element.Element("Vibrato") != null)
            note.Effects |= NoteEffects.Vibrato;
        if (element.Element("LetRing") != null)
            note.Effects |= NoteEffects.LetRing;
        if (element.Element("Trill") != null)
            note.Effects |= NoteEffects.Trill;
        if (element.Element("Tremolo") != null)
            note.Effects |= NoteEffects.TremoloPicking;
        if (element.Element("AntiAccent") != null)
            note.Effects |= NoteEffects.Ghost;
        if (element.Element("Accent") is { } accent)
            note.Effects |= accent.Value == "4" ? NoteEffects.HeavyAccent : NoteEffects.Accent;
        return note;
    }
}
