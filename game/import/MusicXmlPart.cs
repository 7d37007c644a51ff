/*
 * Walks a part's measures in document order, moving a cursor in quarter notes as notes, backups
 * and forwards are met, and files each beat under its voice. Divisions, the chosen tab staff and
 * the tuning persist from measure to measure, so attributes must be read before the notes that
 * depend on them. The song's bars must exist before Read is called, because they limit the
 * measures read and receive the tempo changes. An instance gathers into a single track and so
 * serves one part.
 */
using System.Globalization;
using System.Xml.Linq;
using Fretline.Platform.Music;

namespace Fretline.Game.Import;

/// <summary>Reads one part of a MusicXML score into a track: its tab staff's tuning and, measure by measure, the notes of that staff by voice.</summary>
internal sealed class MusicXmlPart(Song song, string name, bool readTempos)
{
    private readonly SongTrack _track = new() { Name = name };
    /// <summary>
    /// Duration units in a quarter note, in force until an attributes element changes it. It stays
    /// at least 1, so dividing by it cannot fail.
    /// </summary>
    private int _divisions = 1;
    /// <summary>
    /// The staff whose notes are kept; while null, notes of any staff are read.
    /// </summary>
    private string? _tabStaff;

    /// <summary>Reads the part's measures.</summary>
    public SongTrack Read(List<XElement> measures)
    {
        // Measures beyond the song's bars are dropped, which also keeps the index used in
        // ReadTempo within range.
        for (var m = 0; m < measures.Count && m < song.Bars.Count; m++)
            _track.Bars.Add(ReadMeasure(measures[m], m));
        return _track;
    }

    private TrackBar ReadMeasure(XElement measure, int index)
    {
        // Each voice holds its beats and the quarter where it stops. Keys sort as text, so voice
        // "10" comes before voice "2".
        var voices = new SortedDictionary<string, (List<Beat> Beats, double End)>(StringComparer.Ordinal);
        var cursor = 0.0;
        Beat? last = null;
        var lastVoice = "";
        foreach (var element in measure.Elements())
        {
            switch (element.Name.LocalName)
            {
                case "attributes":
                    ReadAttributes(element);
                    break;
                case "backup":
                    // A backup longer than the time passed stops at the start of the measure.
                    cursor = Math.Max(0, cursor - Quarters(element));
                    break;
                case "forward":
                    cursor += Quarters(element);
                    break;
                case "direction":
                case "sound":
                    if (readTempos)
                        ReadTempo(element, index, cursor);
                    break;
                case "note":
                    (cursor, last, lastVoice) = ReadNote(element, voices, cursor, last, lastVoice);
                    break;
            }
        }
        var bar = new TrackBar();
        foreach (var (_, (beats, _)) in voices)
            bar.Voices.Add(beats);
        return bar;
    }

    /// <summary>
    /// Adds the note to its voice, or to the last beat when it is a chord note, and returns the
    /// cursor and last beat for the next element. Chord notes and grace notes leave the cursor
    /// where it is.
    /// </summary>
    private (double Cursor, Beat? Last, string LastVoice) ReadNote(XElement note, SortedDictionary<string, (List<Beat> Beats, double End)> voices, double cursor, Beat? last, string lastVoice)
    {
        var isChord = note.Element("chord") != null;
        var isGrace = note.Element("grace") != null;
        var length = isGrace ? 0 : Quarters(note);
        // Notes of another staff (the standard notation above a tab staff) repeat the tab's notes.
        var staff = note.Element("staff")?.Value.Trim() ?? "1";
        // A skipped note still takes its time. Clearing the last beat keeps the chord notes that
        // follow it from joining a beat of the tab staff.
        if (_tabStaff != null && staff != _tabStaff)
            return (isChord || isGrace ? cursor : cursor + length, isChord ? last : null, lastVoice);
        var voiceName = note.Element("voice")?.Value.Trim() ?? "1";
        var bn = ReadBeatNote(note);
        // A chord note shares the onset of the beat before it. With no such beat it falls through
        // and starts one of its own.
        if (isChord && last != null)
        {
            if (bn != null)
                last.Notes.Add(bn);
            return (cursor, last, lastVoice);
        }
        var start = cursor;
        // A new voice ends at 0, so one that first sounds at quarter 2 gets a rest of two quarters
        // before it.
        if (!voices.TryGetValue(voiceName, out var voice))
            voice = ([], 0);
        // A voice that starts later than where it stopped rests in between.
        if (start > voice.End + 1e-9 && !isGrace)
            voice.Beats.Add(new Beat { IsRest = true, Duration = DurationOf(start - voice.End, null) });
        // Grace notes carry no duration, so 0.125 of a quarter, a 32nd, stands in when no known
        // written type is given.
        var beat = new Beat
        {
            IsRest = note.Element("rest") != null,
            Grace = isGrace ? (note.Element("grace")?.Attribute("steal-time-following") != null ? GraceKind.OnBeat : GraceKind.BeforeBeat) : GraceKind.None,
            Duration = DurationOf(isGrace ? 0.125 : length, note),
        };
        // A sounding note without a usable string and fret leaves a beat with no notes, which
        // still fills its time.
        if (!beat.IsRest && bn != null)
            beat.Notes.Add(bn);
        voice.Beats.Add(beat);
        // The tuple is a copy, so the new end must be stored back; the beat list itself is shared.
        voices[voiceName] = (voice.Beats, isGrace ? Math.Max(voice.End, start) : start + length);
        return (isGrace ? cursor : cursor + length, beat, voiceName);
    }

    /// <summary>
    /// Gives the note at its string and fret, or null for a rest or a position outside the track's
    /// current tuning.
    /// </summary>
    private BeatNote? ReadBeatNote(XElement note)
    {
        var technical = note.Element("notations")?.Element("technical");
        // The fallbacks 0 and -1 lie outside the accepted ranges, so a missing string or fret
        // leads to null below.
        var stringNumber = GpifReader.Int(technical?.Element("string")?.Value, 0);
        var fret = GpifReader.Int(technical?.Element("fret")?.Value, -1);
        if (stringNumber < 1 || stringNumber > _track.Tuning.Length || fret is < 0 or > 99 || note.Element("rest") != null)
            return null;
        var result = new BeatNote
        {
            String = stringNumber,
            Fret = fret,
            IsTieDestination = note.Elements("tie").Any(static t => t.Attribute("type")?.Value == "stop"),
            IsDead = note.Element("notehead")?.Value.Trim() == "x",
        };
        var notations = note.Element("notations");
        // Hammer-ons and pull-offs share one effect, as slides and glissandos do further down.
        if (technical?.Element("hammer-on") != null || technical?.Element("pull-off") != null)
            result.Effects |= NoteEffects.HammerOn;
        if (technical?.Element("bend") != null)
            result.Effects |= NoteEffects.Bend;
        if (technical?.Element("harmonic") != null)
            result.Effects |= NoteEffects.Harmonic;
        if (notations?.Element("slide") != null || notations?.Element("glissando") != null)
            result.Effects |= NoteEffects.Slide;
        if (notations?.Element("articulations")?.Element("staccato") != null)
            result.Effects |= NoteEffects.Staccato;
        if (notations?.Element("articulations")?.Element("accent") != null)
            result.Effects |= NoteEffects.Accent;
        return result;
    }

    private void ReadAttributes(XElement attributes)
    {
        // A missing or out-of-range value leaves the former divisions in force.
        var divisions = GpifReader.Int(attributes.Element("divisions")?.Value, 0);
        if (divisions is > 0 and <= 1_000_000)
            _divisions = divisions;
        foreach (var clef in attributes.Elements("clef"))
        {
            var sign = clef.Element("sign")?.Value.Trim();
            if (sign == "percussion")
                _track.IsPercussion = true;
            // A tab clef without a number belongs to staff 1.
            if (sign == "TAB")
                _tabStaff = clef.Attribute("number")?.Value ?? "1";
        }
        foreach (var details in attributes.Elements("staff-details"))
        {
            var lines = GpifReader.Int(details.Element("staff-lines")?.Value, 0);
            var tunings = details.Elements("staff-tuning").ToList();
            if (lines is < 1 or > 12 || tunings.Count == 0)
                continue;
            // Staff details choose the staff only when no tab clef has; the clefs are read first
            // for that reason.
            _tabStaff ??= details.Attribute("number")?.Value ?? "1";
            // The tuning lines count from the lowest string; string 1 is the highest.
            var tuning = new Pitch[lines];
            foreach (var line in tunings)
            {
                var number = GpifReader.Int(line.Attribute("line")?.Value, 0);
                if (number >= 1 && number <= lines && MusicXmlReader.Note(line.Element("tuning-step")?.Value, line.Element("tuning-alter")?.Value, line.Element("tuning-octave")?.Value) is { } pitch)
                    tuning[lines - number] = pitch;
            }
            // The track holds one tuning, so later staff details replace it along with the capo,
            // which returns to 0 when they name none.
            _track.Tuning = tuning;
            _track.Capo = Math.Clamp(GpifReader.Int(details.Element("capo")?.Value, 0), 0, 24);
        }
    }

    private void ReadTempo(XElement element, int bar, double position)
    {
        var sound = element.Name.LocalName == "sound" ? element : element.Element("sound");
        // The offset counts in divisions from the cursor: 240 with 480 divisions is half a quarter
        // later.
        var offset = element.Element("offset") is { } o ? GpifReader.Int(o.Value, 0) / (double)_divisions : 0;
        if (sound?.Attribute("tempo")?.Value is not { } text
            || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var bpm) || bpm is <= 0 or > 1000)
            return;
        var at = Math.Max(0, position + offset);
        // A tempo at the very start becomes the song's own tempo, from which playing begins,
        // rather than a change within the bar.
        if (bar == 0 && at == 0)
        {
            song.Tempo = bpm;
            return;
        }
        var tempos = song.Bars[bar].Tempos;
        // A later tempo at the same position replaces the earlier one, and the list stays in order
        // of position.
        tempos.RemoveAll(t => Math.Abs(t.Position - at) < 1e-9);
        tempos.Add(new TempoChange(at, bpm));
        tempos.Sort(static (a, b) => a.Position.CompareTo(b.Position));
    }

    /// <summary>
    /// Converts a duration with the divisions in force: 720 at 480 is 1.5 quarters. A missing or
    /// negative duration counts as 0.
    /// </summary>
    private double Quarters(XElement element)
    {
        var duration = GpifReader.Int(element.Element("duration")?.Value, 0);
        return Math.Clamp(duration, 0, 100_000_000) / (double)_divisions;
    }

    // The written value where it fits the sounding length, else an exact fraction of a quarter.
    private Duration DurationOf(double quarters, XElement? note)
    {
        if (note?.Element("type")?.Value.Trim() is { } type && Value(type) is > 0 and var value)
        {
            var modification = note.Element("time-modification");
            // An eighth with 3 actual notes in the time of 2 normal ones lasts a third of a
            // quarter, which matches a duration of 160 at 480 divisions.
            var written = new Duration(value, Math.Min(2, note.Elements("dot").Count()),
                Math.Max(1, GpifReader.Int(modification?.Element("actual-notes")?.Value, 1)),
                Math.Max(1, GpifReader.Int(modification?.Element("normal-notes")?.Value, 1)));
            // A written value that disagrees with the sounding length is passed over, except on
            // grace notes, which have no sounding length to compare.
            if (Math.Abs(written.Quarters - quarters) < 1e-9 || note.Element("grace") != null)
                return written;
        }
        var divisions = _divisions;
        // At 480 divisions, 1.25 quarters become 600 parts; rounding removes the floating-point
        // error of the earlier division.
        var parts = (int)Math.Clamp(Math.Round(quarters * divisions), 0, int.MaxValue);
        return new Duration(4, 0, divisions, Math.Max(parts, 0));
    }

    /// <summary>
    /// Gives the denominator of the note value. An unlisted name gives 0, which sends DurationOf to
    /// the exact fraction.
    /// </summary>
    private static int Value(string type) => type switch
    {
        "whole" => 1,
        "half" => 2,
        "quarter" => 4,
        "eighth" => 8,
        "16th" => 16,
        "32nd" => 32,
        "64th" => 64,
        "128th" => 128,
        _ => 0,
    };
}
