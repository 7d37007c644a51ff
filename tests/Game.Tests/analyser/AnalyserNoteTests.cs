/*
 * Plays recorded guitar notes into the analyser and checks that the frequency it reports is the
 * note's fundamental. CorpusNotes names the recordings, MeasuredHz looks up the true pitch of each
 * in truth.csv, and AnalyserRig feeds the samples in.
 */
using System.Globalization;
using Fretline.Platform.Audio;

namespace Fretline.Tests.Analyser;

public class AnalyserNoteTests
{
    // The analysed audio is the 48 kHz output: 8,192 bins over 24 kHz.
    private const double Bin = 24000.0 / 8192;

    public static TheoryData<string> CorpusNotes()
    {
        var data = new TheoryData<string>();
        // Ten pitches in three recordings each give 30 cases; the number is padded to three digits
        // in the file name, so 40 becomes 040.
        foreach (var midi in new[] { 40, 45, 50, 55, 59, 64, 69, 76, 81, 88 })
        {
            data.Add($"iso44k/fluidr3-nylon-{midi:000}.wav");
            data.Add($"iso44k/fluidr3-steel-{midi:000}.wav");
            data.Add($"iso48k/freepats-clean-{midi:000}.wav");
        }
        return data;
    }

    [CorpusTheory]
    [MemberData(nameof(CorpusNotes))]
    public void A_corpus_note_reads_as_its_fundamental_within_one_bin(string file)
    {
        var wav = WavFile.Read(RepoPaths.Corpus(file));
        var truth = MeasuredHz(file);
        using var rig = AnalyserRig.Recording(wav.Samples, wav.SampleRate);
        rig.RecordFor(0.65);
        // One bin is 24000 / 8192, about 2.93 Hz, so a reading of the octave or another harmonic
        // falls far outside.
        Assert.InRange(rig.Decode.Frequency, truth - Bin, truth + Bin);
    }

    private static double MeasuredHz(string file)
    {
        foreach (var line in File.ReadLines(RepoPaths.Corpus("truth.csv")))
        {
            var cells = line.Split(',');
            if (cells[0] == file)
                return double.Parse(cells[5], CultureInfo.InvariantCulture);
        }
        // A recording without a row stops the test by name instead of being compared with a
        // made-up pitch.
        throw new InvalidOperationException($"{file} is not in truth.csv");
    }
}
