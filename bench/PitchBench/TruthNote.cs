using System.Globalization;

namespace Fretline.Bench.Pitch;

/// <summary>One row of the corpus truth table: a note file and its measured pitch.</summary>
public readonly record struct TruthNote(string File, double Start, double End, int Midi, double MeasuredHz, int SampleRate)
{
    /// <summary>Octave band label used in the tables.</summary>
    public string Band => Midi <= 51 ? "E2-E3" : Midi <= 63 ? "E3-E4" : "E4-E6";

    /// <summary>The timbre the note belongs to: its file name without the note number ("fluidr3-nylon").</summary>
    public string Timbre
    {
        get
        {
            var name = Path.GetFileNameWithoutExtension(File);
            return name[..name.LastIndexOf('-')];
        }
    }

    /// <summary>Reads truth.csv of the corpus folder.</summary>
    public static List<TruthNote> Load(string corpus)
    {
        var lines = System.IO.File.ReadAllLines(Path.Combine(corpus, "truth.csv"));
        var header = lines[0].Split(',');
        int Col(string name) => Array.IndexOf(header, name);
        int file = Col("file"), start = Col("start_s"), end = Col("end_s"), midi = Col("midi"), hz = Col("measured_hz"), rate = Col("sample_rate");
        var notes = new List<TruthNote>();
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0)
                continue;
            var c = line.Split(',');
            double D(int i) => double.Parse(c[i], CultureInfo.InvariantCulture);
            notes.Add(new TruthNote(Path.Combine(corpus, c[file]), D(start), D(end), int.Parse(c[midi], CultureInfo.InvariantCulture), D(hz), int.Parse(c[rate], CultureInfo.InvariantCulture)));
        }
        return notes;
    }
}
