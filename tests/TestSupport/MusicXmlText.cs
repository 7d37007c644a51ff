using System.Globalization;
using System.Text;

namespace Fretline.Tests.Support;

/// <summary>Writes MusicXML scores for tests: a part with a notation staff and a tab staff whose notes repeat each other, as editors write them.</summary>
public static class MusicXmlText
{
    /// <summary>A note: string and fret, length in quarters (0 for a grace note), and whether it joins the note before as a chord, starts or stops a tie.</summary>
    public readonly record struct N(int String, int Fret, double Quarters, bool Chord = false, bool TieStart = false, bool TieStop = false, bool Rest = false);

    /// <summary>The riff of the other fixtures: A2, E3 with A3, C4 tied over the bar line, a rest, E4.</summary>
    public static string Riff() => Score(120, "E2 A2 D3 G3 B3 E4", [],
        [new N(5, 0, 1), new N(4, 2, 1), new N(3, 2, 1, Chord: true), new N(2, 1, 2, TieStart: true)],
        [new N(2, 1, 2, TieStop: true), new N(1, 0, 1), new N(0, 0, 1, Rest: true)]);

    /// <summary>A score at a tempo, in a tuning (lowest string first), each bar's extra markup (barlines, directions) and its notes.</summary>
    public static string Score(double bpm, string tuning, string[] extras, params N[][] bars)
    {
        var x = new StringBuilder();
        x.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!DOCTYPE score-partwise PUBLIC \"-//Recordare//DTD MusicXML 4.0 Partwise//EN\" \"http://www.musicxml.org/dtds/partwise.dtd\">\n");
        x.Append("<score-partwise version=\"4.0\"><work><work-title>Riff</work-title></work><identification><creator type=\"composer\">Tests</creator></identification>");
        x.Append("<part-list><score-part id=\"P1\"><part-name>Guitar</part-name></score-part></part-list><part id=\"P1\">");
        var strings = tuning.Split(' ');
        for (var b = 0; b < bars.Length; b++)
        {
            x.Append(CultureInfo.InvariantCulture, $"<measure number=\"{b + 1}\">");
            if (b == 0)
            {
                x.Append("<attributes><divisions>480</divisions><time><beats>4</beats><beat-type>4</beat-type></time><staves>2</staves>");
                x.Append("<clef number=\"1\"><sign>G</sign><line>2</line></clef><clef number=\"2\"><sign>TAB</sign><line>5</line></clef>");
                x.Append(CultureInfo.InvariantCulture, $"<staff-details number=\"2\"><staff-lines>{strings.Length}</staff-lines>");
                for (var i = 0; i < strings.Length; i++)
                {
                    var name = strings[i];
                    var alter = name.Length == 3 ? "<tuning-alter>1</tuning-alter>" : "";
                    x.Append(CultureInfo.InvariantCulture, $"<staff-tuning line=\"{i + 1}\"><tuning-step>{name[0]}</tuning-step>{alter}<tuning-octave>{name[^1]}</tuning-octave></staff-tuning>");
                }
                x.Append("</staff-details></attributes>");
                x.Append(CultureInfo.InvariantCulture, $"<direction><sound tempo=\"{bpm}\"/></direction>");
            }
            x.Append(b < extras.Length ? extras[b] : "");
            var length = bars[b].Where(static n => !n.Chord).Sum(static n => n.Quarters);
            foreach (var staff in (int[])[1, 2])
            {
                if (staff == 2)
                    x.Append(CultureInfo.InvariantCulture, $"<backup><duration>{(int)(length * 480)}</duration></backup>");
                foreach (var n in bars[b])
                    Note(x, n, staff);
            }
            x.Append("</measure>");
        }
        x.Append("</part></score-partwise>");
        return x.ToString();
    }

    private static void Note(StringBuilder x, N n, int staff)
    {
        x.Append("<note>");
        if (n.Quarters == 0)
            x.Append("<grace/>");
        if (n.Chord)
            x.Append("<chord/>");
        x.Append(n.Rest ? "<rest/>" : "<pitch><step>C</step><octave>4</octave></pitch>");
        if (n.Quarters > 0)
            x.Append(CultureInfo.InvariantCulture, $"<duration>{(int)(n.Quarters * 480)}</duration>");
        if (n.TieStop)
            x.Append("<tie type=\"stop\"/>");
        if (n.TieStart)
            x.Append("<tie type=\"start\"/>");
        x.Append(CultureInfo.InvariantCulture, $"<voice>{staff}</voice><staff>{staff}</staff>");
        if (!n.Rest)
        {
            // The notation staff's copy carries fingering marks but no tab string, as some editors write it.
            var technical = staff == 2 ? $"<string>{n.String}</string><fret>{n.Fret}</fret>" : "<fingering>1</fingering>";
            x.Append(CultureInfo.InvariantCulture, $"<notations><technical>{technical}</technical></notations>");
        }
        x.Append("</note>");
    }
}
