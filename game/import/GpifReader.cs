/*
 * Turns a parsed score document into a Song in one pass. Read checks the root element and builds a
 * reader, whose constructor indexes the bars, voices, beats, notes and rhythms by id. ReadSong
 * then reads tracks, master bars and tempos before it walks each master bar's ids down through
 * TrackBar and Beat to GpifNotes.Note. That order matters: notes need their track's string count,
 * and tempos are attached to master bars that already exist. Ids that lead nowhere are skipped or
 * give an empty bar, while a wrong root, a bad time signature or a score without bars or tracks
 * throws SongFormatException.
 */
using System.Globalization;
using System.Xml.Linq;
using Fretline.Platform.Music;

namespace Fretline.Game.Import;

/// <summary>Reads the score document of versions 6, 7 and 8 (an XML document of tracks, bars, voices, beats, notes and rhythms that refer to each other by id).</summary>
internal sealed class GpifReader
{
    private readonly XElement _root;
    /// <summary>
    /// The id maps hold raw elements, converted at each reference, so a beat or note named from
    /// several places yields a separate object each time.
    /// </summary>
    private readonly Dictionary<string, XElement> _bars;
    private readonly Dictionary<string, XElement> _voices;
    private readonly Dictionary<string, XElement> _beats;
    private readonly Dictionary<string, XElement> _notes;
    /// <summary>
    /// Rhythms are converted once up front because, unlike notes, they do not depend on the track
    /// that uses them.
    /// </summary>
    private readonly Dictionary<string, Duration> _rhythms = [];

    private GpifReader(XElement root)
    {
        // Must be set before the ById calls, which read it.
        _root = root;
        _bars = ById("Bars");
        _voices = ById("Voices");
        _beats = ById("Beats");
        _notes = ById("Notes");
        foreach (var (id, rhythm) in ById("Rhythms"))
            _rhythms[id] = GpifNotes.Rhythm(rhythm);
    }

    /// <summary>Reads the document; throws <see cref="SongFormatException"/> when it is not a score of this kind.</summary>
    public static Song Read(Stream xml)
    {
        var root = SafeXml.Load(xml).Root;
        if (root?.Name.LocalName != "GPIF")
            throw new SongFormatException("the score inside the file is not a Guitar Pro score document");
        return new GpifReader(root).ReadSong();
    }

    /// <summary>
    /// A missing list gives an empty map, elements without an id are left out, and the last of
    /// several elements with the same id wins.
    /// </summary>
    private Dictionary<string, XElement> ById(string list)
    {
        var map = new Dictionary<string, XElement>();
        foreach (var element in _root.Element(list)?.Elements() ?? [])
        {
            if (element.Attribute("id")?.Value is { } id)
                map[id] = element;
        }
        return map;
    }

    private Song ReadSong()
    {
        var song = new Song
        {
            Title = _root.Element("Score")?.Element("Title")?.Value.Trim() ?? "",
            Artist = _root.Element("Score")?.Element("Artist")?.Value.Trim() ?? "",
        };
        var trackElements = _root.Element("Tracks")?.Elements("Track").ToList() ?? [];
        foreach (var element in trackElements)
            song.Tracks.Add(Track(element));
        var masterBars = _root.Element("MasterBars")?.Elements("MasterBar").ToList() ?? [];
        // The pickup code below relies on this check, since it takes a maximum over the tracks and
        // reads bar 0.
        if (masterBars.Count == 0 || song.Tracks.Count == 0)
            throw new SongFormatException("the score has no bars or no tracks");
        // Each bar is given the one before it, from which it inherits the time signature when it
        // states none.
        foreach (var element in masterBars)
            song.Bars.Add(MasterBar(element, song.Bars.Count > 0 ? song.Bars[^1] : null));
        ReadTempos(song);
        var pickup = _root.Element("MasterTrack")?.Element("Anacrusis") != null;
        for (var b = 0; b < masterBars.Count; b++)
        {
            var barIds = Numbers(masterBars[b].Element("Bars")?.Value);
            for (var t = 0; t < song.Tracks.Count; t++)
            {
                // Bar ids are matched to tracks by position. A track beyond the end of the list,
                // or with an unknown id, still gets an empty bar, so its bars stay aligned with
                // song.Bars.
                var id = t < barIds.Count ? barIds[t] : "-1";
                song.Tracks[t].Bars.Add(_bars.TryGetValue(id, out var bar) ? TrackBar(bar, song.Tracks[t]) : new TrackBar());
            }
            // A pickup bar lasts as long as its fullest voice.
            if (pickup && b == 0)
                song.Bars[0].Pickup = Math.Min(song.Bars[0].Quarters, song.Tracks.Max(static t => t.Bars[0].Voices.Select(Length).DefaultIfEmpty(0).Max()));
        }
        return song;
    }

    private static SongTrack Track(XElement element)
    {
        var track = new SongTrack { Name = element.Element("Name")?.Value.Trim() ?? "" };
        // Version 6 keeps the tuning on the track, later versions on its staves.
        var properties = element.Element("Staves")?.Element("Staff")?.Element("Properties") ?? element.Element("Properties");
        // The pitches are listed from the lowest string and stored reversed, so "40 45 50 55 59
        // 64" puts 64 first, as string 1. An unreadable pitch becomes 0 instead of being dropped,
        // which keeps the string count that GpifNotes.Note numbers from.
        var pitches = Numbers(Property(properties, "Tuning")?.Element("Pitches")?.Value);
        var tuning = new List<Pitch>();
        for (var i = pitches.Count - 1; i >= 0; i--)
            tuning.Add(new Pitch(Math.Clamp(Int(pitches[i], 0), 0, 127)));
        track.Tuning = [.. tuning];
        track.Capo = Math.Clamp(Int(Property(properties, "CapoFret")?.Element("Fret")?.Value, 0), 0, 24);
        var instrument = element.Element("InstrumentSet")?.Element("Type")?.Value ?? element.Element("Instrument")?.Attribute("ref")?.Value ?? "";
        // The last test counts a track with a named instrument but no tuning as percussion; with
        // neither, it stays an ordinary track.
        track.IsPercussion = instrument.Contains("drum", StringComparison.OrdinalIgnoreCase)
            || instrument.StartsWith("drm", StringComparison.OrdinalIgnoreCase)
            || element.Element("GeneralMidi")?.Attribute("table")?.Value == "Percussion"
            || (tuning.Count == 0 && instrument.Length > 0);
        return track;
    }

    private static MasterBar MasterBar(XElement element, MasterBar? previous)
    {
        var bar = new MasterBar { Numerator = previous?.Numerator ?? 4, Denominator = previous?.Denominator ?? 4 };
        // Matches just two parts around a slash; any other text leaves the inherited signature. A
        // part that is no number becomes 0, which the check below refuses.
        if (element.Element("Time")?.Value.Split('/') is [var n, var d])
        {
            bar.Numerator = Int(n, 0);
            bar.Denominator = Int(d, 0);
        }
        if (bar.Numerator is < 1 or > 128 || bar.Denominator is not (1 or 2 or 4 or 8 or 16 or 32 or 64))
            throw new SongFormatException($"\"{element.Element("Time")?.Value}\" is not a time signature");
        if (element.Element("Repeat") is { } repeat)
        {
            bar.RepeatStart = repeat.Attribute("start")?.Value == "true";
            // The count matters just at the end of a repeat, where a missing or unreadable one
            // means 2.
            if (repeat.Attribute("end")?.Value == "true")
                bar.RepeatCount = Math.Clamp(Int(repeat.Attribute("count")?.Value, 2), 1, 100);
        }
        foreach (var ending in Numbers(element.Element("AlternateEndings")?.Value))
        {
            var number = Int(ending, 0);
            // Each ending sets one bit, ending 1 the lowest: "1 3" gives 1 + 4 = 5. Numbers
            // outside 1 to 30 are ignored.
            if (number is >= 1 and <= 30)
                bar.Endings |= 1 << (number - 1);
        }
        return bar;
    }

    private void ReadTempos(Song song)
    {
        // Cleared by the first tempo that passes the checks, wherever it lies; skipped entries
        // leave it set. A later tempo at the very start therefore becomes a change in bar 0 and
        // does not replace song.Tempo.
        var first = true;
        foreach (var automation in _root.Element("MasterTrack")?.Element("Automations")?.Elements("Automation") ?? [])
        {
            if (automation.Element("Type")?.Value != "Tempo")
                continue;
            var bar = Int(automation.Element("Bar")?.Value, -1);
            if (bar < 0 || bar >= song.Bars.Count)
                continue;
            var value = Numbers(automation.Element("Value")?.Value);
            if (value.Count == 0 || !double.TryParse(value[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var bpm) || bpm is <= 0 or > 1000)
                continue;
            // The second number is the note the tempo counts: 1 an eighth, 2 a quarter, 3 a dotted quarter, 4 a half, 5 a dotted half.
            bpm *= (value.Count > 1 ? Int(value[1], 2) : 2) switch
            {
                1 => 0.5,
                3 => 1.5,
                4 => 2,
                5 => 3,
                _ => 1,
            };
            var master = song.Bars[bar];
            // The document gives the position as a fraction of the bar: 0.5 in a bar of 4 quarters
            // becomes 2 quarters.
            var position = Math.Clamp(Double(automation.Element("Position")?.Value), 0, 1) * master.Quarters;
            if (first && bar == 0 && position == 0)
                song.Tempo = bpm;
            else
                master.Tempos.Add(new TempoChange(position, bpm));
            first = false;
        }
        // Changes were added in document order, which need not be their order within the bar.
        foreach (var bar in song.Bars)
            bar.Tempos.Sort(static (a, b) => a.Position.CompareTo(b.Position));
    }

    /// <summary>
    /// Grace beats are left out because they take their time from neighbouring beats and do not
    /// lengthen the voice, as in BeatTimes.
    /// </summary>
    private static double Length(List<Beat> voice) => voice.Where(static b => b.Grace == GraceKind.None).Sum(static b => b.Duration.Quarters);

    private TrackBar TrackBar(XElement element, SongTrack track)
    {
        var bar = new TrackBar();
        foreach (var voiceId in Numbers(element.Element("Voices")?.Value))
        {
            // An unknown voice id adds nothing, so later voices move up and an index in Voices
            // need not match the place in the document's list.
            if (!_voices.TryGetValue(voiceId, out var voiceElement))
                continue;
            var voice = new List<Beat>();
            foreach (var beatId in Numbers(voiceElement.Element("Beats")?.Value))
            {
                if (_beats.TryGetValue(beatId, out var beat))
                    voice.Add(Beat(beat, track));
            }
            bar.Voices.Add(voice);
        }
        return bar;
    }

    private Beat Beat(XElement element, SongTrack track)
    {
        // A missing or unknown rhythm reference falls back to a quarter note, so the beat still
        // takes up time.
        var beat = new Beat
        {
            Duration = _rhythms.GetValueOrDefault(element.Element("Rhythm")?.Attribute("ref")?.Value ?? "", Duration.Quarter),
            Grace = element.Element("GraceNotes")?.Value switch
            {
                "BeforeBeat" => GraceKind.BeforeBeat,
                "OnBeat" => GraceKind.OnBeat,
                _ => GraceKind.None,
            },
        };
        if (element.Element("Fermata") != null)
            beat.Effects |= BeatEffects.Fermata;
        if (element.Element("Whammy") != null)
            beat.Effects |= BeatEffects.TremoloBar;
        var noteIds = Numbers(element.Element("Notes")?.Value);
        // Decided by the ids written, not the notes read: a beat whose notes are all dropped below
        // has no notes but is not a rest.
        beat.IsRest = noteIds.Count == 0;
        foreach (var id in noteIds)
        {
            if (_notes.TryGetValue(id, out var note) && GpifNotes.Note(note, track.Tuning.Length) is { } read)
                beat.Notes.Add(read);
        }
        return beat;
    }

    /// <summary>The property of that name in a property list.</summary>
    public static XElement? Property(XElement? properties, string name) =>
        properties?.Elements("Property").FirstOrDefault(p => p.Attribute("name")?.Value == name);

    /// <summary>The words of a space-separated list.</summary>
    public static List<string> Numbers(string? text) =>
        text == null ? [] : [.. text.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries)];

    /// <summary>A whole number, or the fallback when the text is none.</summary>
    public static int Int(string? text, int fallback) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    /// <summary>
    /// Infinity and NaN become 0 as unreadable text does; NaN would otherwise pass through the
    /// caller's clamp unchanged.
    /// </summary>
    private static double Double(string? text) =>
        double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : 0;
}
