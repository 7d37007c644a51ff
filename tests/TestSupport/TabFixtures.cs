using System.IO.Compression;
using System.Text;

namespace Fretline.Tests.Support;

/// <summary>Small song files of every format, made in the tests: the same two-bar riff (a chord, a tie, a rest) in each.</summary>
public static class TabFixtures
{
    /// <summary>The formats of <see cref="All"/>, one row each, for a theory over every format.</summary>
    public static Xunit.TheoryData<string> Formats
    {
        get
        {
            var data = new Xunit.TheoryData<string>();
            foreach (var (format, _) in All())
                data.Add(format);
            return data;
        }
    }

    /// <summary>A format's name and a file of it.</summary>
    public static IEnumerable<(string Format, byte[] Bytes)> All()
    {
        yield return ("gp3", GuitarProBytes.Write(3, 120, "Riff", Riff));
        yield return ("gp4", GuitarProBytes.Write(4, 120, "Riff", Riff));
        yield return ("gp5", GuitarProBytes.Write(5, 120, "Riff", Riff));
        yield return ("gpx", GpxBytes.Container(Encoding.UTF8.GetBytes(Gpif), compressed: false));
        yield return ("gpx compressed", GpxBytes.Container(Encoding.UTF8.GetBytes(Gpif), compressed: true));
        yield return ("gp", Zip(("Content/score.gpif", Encoding.UTF8.GetBytes(Gpif))));
        yield return ("musicxml", Encoding.UTF8.GetBytes(MusicXmlText.Riff()));
        yield return ("mxl", Mxl(MusicXmlText.Riff()));
        yield return ("mid", MidiBytes.Write(120, [(0.0, 45, 0.5), (0.5, 52, 0.5), (0.5, 57, 0.5), (1.0, 60, 1.0), (2.5, 64, 0.5)]));
    }

    /// <summary>Bar 1: A2 open, then E3 and A3 together, then C4 tied into bar 2; bar 2: a rest, then E4.</summary>
    public static GuitarProBytes.Beat[][] Riff { get; } =
    [
        [new(0, (5, 0)), new(0, (4, 2), (3, 2)), new(-1, (2, 1))],
        [new(-1), new(0, (1, 0)), new(0)],
    ];

    /// <summary>A band's version 5 file, "Band practice" by "The Practice Room", of four tracks of two bars at 120 bpm: "Lead guitar" (standard tuning, single notes), "Rhythm guitar" (drop D, chords), "Bass" (four strings) and "Drums" (percussion).</summary>
    public static byte[] Band() => GuitarProBytes.Write(5, 120, "Band practice",
    [
        new GuitarProBytes.Track("Lead guitar", GuitarProBytes.Standard, LeadBars),
        new GuitarProBytes.Track("Rhythm guitar", [64, 59, 55, 50, 45, 38], RhythmBars),
        new GuitarProBytes.Track("Bass", [43, 38, 33, 28], [[new(-1, (4, 0)), new(-1, (3, 0))], [new(-1, (4, 3)), new(-1, (4, 5))]]),
        new GuitarProBytes.Track("Drums", GuitarProBytes.Standard, [[new(-1, (1, 0)), new(-1, (1, 0))], [new(-1, (1, 0)), new(-1, (1, 0))]], Percussion: true),
    ], "The Practice Room");

    /// <summary>The lead guitar's bars of <see cref="Band"/>: four quarters on the top strings, then two halves.</summary>
    public static GuitarProBytes.Beat[][] LeadBars { get; } =
    [
        [new(0, (1, 0)), new(0, (1, 3)), new(0, (2, 1)), new(0, (1, 5))],
        [new(-1, (1, 7)), new(-1, (2, 5))],
    ];

    /// <summary>The rhythm guitar's bars of <see cref="Band"/>: three-note chords on the low strings in halves, then a rest.</summary>
    public static GuitarProBytes.Beat[][] RhythmBars { get; } =
    [
        [new(-1, (6, 0), (5, 2), (4, 2)), new(-1, (6, 3), (5, 5), (4, 5))],
        [new(-1, (6, 5), (5, 7), (4, 7)), new(-1)],
    ];

    /// <summary>The same kind of riff as a version 6 to 8 score document: 120 bpm, 4/4, a chord and a tie over the bar line.</summary>
    public const string Gpif = """
        <GPIF><Score><Title><![CDATA[Riff]]></Title><Artist><![CDATA[Tests]]></Artist></Score>
        <MasterTrack><Automations><Automation><Type>Tempo</Type><Bar>0</Bar><Position>0</Position><Value>120 2</Value></Automation></Automations></MasterTrack>
        <Tracks><Track id="0"><Name>Guitar</Name><Properties><Property name="Tuning"><Pitches>40 45 50 55 59 64</Pitches></Property></Properties></Track></Tracks>
        <MasterBars><MasterBar><Time>4/4</Time><Bars>0</Bars></MasterBar><MasterBar><Time>4/4</Time><Bars>1</Bars></MasterBar></MasterBars>
        <Bars><Bar id="0"><Voices>0 -1 -1 -1</Voices></Bar><Bar id="1"><Voices>1 -1 -1 -1</Voices></Bar></Bars>
        <Voices><Voice id="0"><Beats>0 1 2</Beats></Voice><Voice id="1"><Beats>3 4</Beats></Voice></Voices>
        <Beats><Beat id="0"><Rhythm ref="0"/><Notes>0</Notes></Beat><Beat id="1"><Rhythm ref="0"/><Notes>1 2</Notes></Beat>
        <Beat id="2"><Rhythm ref="1"/><Notes>3</Notes></Beat><Beat id="3"><Rhythm ref="1"/><Notes>4</Notes></Beat><Beat id="4"><Rhythm ref="1"/></Beat></Beats>
        <Notes><Note id="0"><Properties><Property name="String"><String>1</String></Property><Property name="Fret"><Fret>0</Fret></Property></Properties></Note>
        <Note id="1"><Properties><Property name="String"><String>2</String></Property><Property name="Fret"><Fret>2</Fret></Property></Properties></Note>
        <Note id="2"><Properties><Property name="String"><String>3</String></Property><Property name="Fret"><Fret>2</Fret></Property></Properties></Note>
        <Note id="3"><Tie origin="true" destination="false"/><Properties><Property name="String"><String>4</String></Property><Property name="Fret"><Fret>1</Fret></Property></Properties></Note>
        <Note id="4"><Tie origin="false" destination="true"/><Properties><Property name="String"><String>4</String></Property><Property name="Fret"><Fret>1</Fret></Property></Properties></Note></Notes>
        <Rhythms><Rhythm id="0"><NoteValue>Quarter</NoteValue></Rhythm><Rhythm id="1"><NoteValue>Half</NoteValue></Rhythm></Rhythms></GPIF>
        """;

    /// <summary>A zip file of the given entries.</summary>
    public static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(bytes);
            }
        }
        return stream.ToArray();
    }

    /// <summary>A compressed MusicXML file: the score and the container entry that names it.</summary>
    public static byte[] Mxl(string musicXml) => Zip(
        ("META-INF/container.xml", Encoding.UTF8.GetBytes("<container><rootfiles><rootfile full-path=\"score/riff.musicxml\"/></rootfiles></container>")),
        ("score/riff.musicxml", Encoding.UTF8.GetBytes(musicXml)));
}
