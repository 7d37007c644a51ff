/*
 * Checks that the XML is a partwise score, then builds one song from it. The first part is read
 * twice: ReadBars takes the shared bars from it, then MusicXmlPart reads its notes and tempos;
 * later parts add only their tracks. The bars must come first, because the parts write tempos into
 * them and stop at their count. Recognises looks only at the opening bytes, so Read still has to
 * judge the root element.
 */
using System.Xml.Linq;
using Fretline.Platform.Music;

namespace Fretline.Game.Import;

/// <summary>Reads MusicXML scores (part by part): a part with a tab staff (staff lines and their tuning) is a track, its notes taken from their string and fret.</summary>
internal sealed class MusicXmlReader
{
    private readonly Song _song = new();

    /// <summary>Whether the bytes begin as a MusicXML score does (after any byte order mark and blanks).</summary>
    public static bool Recognises(ReadOnlySpan<byte> bytes)
    {
        // The byte order mark takes three bytes in UTF-8.
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        bytes = bytes.TrimStart(" \t\r\n"u8);
        // An XML declaration alone is enough here, whatever document follows it.
        return bytes.StartsWith("<?xml"u8) || bytes.StartsWith("<score-partwise"u8) || bytes.StartsWith("<!DOCTYPE score"u8);
    }

    /// <summary>Reads the score; throws <see cref="SongFormatException"/> when it is no partwise MusicXML score.</summary>
    public static Song Read(Stream xml)
    {
        var root = SafeXml.Load(xml).Root;
        if (root?.Name.LocalName == "score-timewise")
            throw new SongFormatException("the score is MusicXML written measure by measure (timewise), which is not read; save it part by part");
        if (root?.Name.LocalName != "score-partwise")
            throw new SongFormatException("the XML is not a MusicXML score");
        return new MusicXmlReader().ReadSong(root);
    }

    private Song ReadSong(XElement root)
    {
        _song.Title = (root.Element("work")?.Element("work-title")?.Value ?? root.Element("movement-title")?.Value ?? "").Trim();
        // The first creator of either type in document order is taken, so a composer listed before
        // an artist wins.
        _song.Artist = (root.Element("identification")?.Elements("creator")
            .FirstOrDefault(c => c.Attribute("type")?.Value is "artist" or "composer")?.Value ?? "").Trim();
        // Part names by id; a part whose id is not listed gets an empty name.
        var names = new Dictionary<string, string>();
        foreach (var part in root.Element("part-list")?.Elements("score-part") ?? [])
            names[part.Attribute("id")?.Value ?? ""] = part.Element("part-name")?.Value.Trim() ?? "";
        var parts = root.Elements("part").ToList();
        if (parts.Count == 0)
            throw new SongFormatException("the score has no parts");
        var first = true;
        foreach (var part in parts)
        {
            var measures = part.Elements("measure").ToList();
            // Must run before the part is read, since its measures are matched to these bars by
            // index.
            if (first)
                ReadBars(measures);
            // Tempos come from the first part alone, so the same change is not entered again by
            // each part.
            var track = new MusicXmlPart(_song, names.GetValueOrDefault(part.Attribute("id")?.Value ?? "", ""), readTempos: first).Read(measures);
            // Every track has a part of every bar, as the bars are shared.
            while (track.Bars.Count < _song.Bars.Count)
                track.Bars.Add(new TrackBar());
            _song.Tracks.Add(track);
            first = false;
        }
        return _song;
    }

    // The first part gives the metre, repeats and endings of the bars every part shares.
    private void ReadBars(List<XElement> measures)
    {
        if (measures.Count == 0)
            throw new SongFormatException("the score has no measures");
        // The metre starts as 4/4 and carries over to later measures until a valid time element
        // changes it.
        var numerator = 4;
        var denominator = 4;
        // The passes of the ending now open, as bits, carried from measure to measure; 0 when none
        // is.
        var inEnding = 0;
        foreach (var measure in measures)
        {
            foreach (var time in measure.Elements("attributes").Elements("time"))
            {
                // Additive metres are summed: "3+2" gives 5. An unreadable term counts as 0.
                var beats = time.Element("beats")?.Value.Split('+').Sum(static b => GpifReader.Int(b, 0)) ?? 0;
                var type = GpifReader.Int(time.Element("beat-type")?.Value, 0);
                if (beats is >= 1 and <= 128 && type is 1 or 2 or 4 or 8 or 16 or 32 or 64)
                {
                    numerator = beats;
                    denominator = type;
                }
            }
            var bar = new MasterBar { Numerator = numerator, Denominator = denominator, Endings = inEnding };
            foreach (var barline in measure.Elements("barline"))
            {
                var repeat = barline.Element("repeat");
                if (repeat?.Attribute("direction")?.Value == "forward")
                    bar.RepeatStart = true;
                // A backward repeat without a count is played twice. The result is at least 1,
                // which PlayOrder needs to see a closing repeat.
                if (repeat?.Attribute("direction")?.Value == "backward")
                    bar.RepeatCount = Math.Clamp(GpifReader.Int(repeat.Attribute("times")?.Value, 2), 1, 100);
                if (barline.Element("ending") is { } ending)
                {
                    var kind = ending.Attribute("type")?.Value;
                    if (kind == "start")
                    {
                        // The ending covers this bar and those after it. A stop clears only the
                        // carried value, so the bar with the stop keeps its bits.
                        inEnding = EndingBits(ending.Attribute("number")?.Value);
                        bar.Endings = inEnding;
                    }
                    else if (kind is "stop" or "discontinue")
                        inEnding = 0;
                }
            }
            _song.Bars.Add(bar);
        }
    }

    /// <summary>
    /// Sets bit n - 1 for pass n, as PlayOrder tests it: "1, 2" gives 3 and "3" gives 4. Numbers
    /// outside 1 to 30 are ignored, and 0 means the bar is played on any pass.
    /// </summary>
    private static int EndingBits(string? numbers)
    {
        var bits = 0;
        foreach (var number in (numbers ?? "").Split((char[])[',', ' '], StringSplitOptions.RemoveEmptyEntries))
        {
            var n = GpifReader.Int(number, 0);
            if (n is >= 1 and <= 30)
                bits |= 1 << (n - 1);
        }
        return bits;
    }

    /// <summary>The MIDI note of a tuning step, alter and octave, or null when they are no note.</summary>
    public static Pitch? Note(string? step, string? alter, string? octave)
    {
        var name = (step ?? "").Trim();
        // Parsing the letter in octave 4 finds its place in the scale; the length check keeps out
        // steps with an accidental or octave attached.
        if (name.Length != 1 || !Pitch.TryParse(name + "4", out var c4))
            return null;
        // For E in octave 2, 64 - 60 gives 4 and (2 + 1) * 12 gives 36, so 40. A missing octave
        // reads as -99, which lands far below 0 and returns null; an unreadable alter counts as 0.
        var midi = c4.Midi - 60 + (GpifReader.Int(octave, -99) + 1) * 12 + (int)Math.Round(double.TryParse(alter, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var a) ? a : 0);
        return midi is >= 0 and <= 127 ? new Pitch(midi) : null;
    }
}
