/*
 * Defines the import command and carries it out. The action set in Create packs the parsed values
 * into an ImportRequest and hands it to Run with the console's writers; what Run returns becomes
 * the exit code. Run reads the song, writes its warnings, then works through up to three outputs
 * in a fixed order: track list, note list, score. The last two share one Performance built from
 * the chosen track. Failures to read the song or perform the track end inside Run as an error line
 * and 1, while an IOException from writing passes out to the action.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Fretline.Game.Import;
using Fretline.Game.Score;
using Fretline.Platform.Files;
using Fretline.Platform.Ui;

namespace Fretline.Desktop.Commands;

/// <summary>The <c>import</c> command: reads a tab, MusicXML or MIDI file and writes one of its tracks as a score, lists its notes or lists its tracks.</summary>
public static class ImportCommand
{
    /// <summary>The command for the command line.</summary>
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A Guitar Pro (.gp3 .gp4 .gp5 .gpx .gp), MusicXML (.musicxml .xml .mxl) or MIDI (.mid) file" };
        var track = new Option<int?>("--track") { Description = "The track to take, counted from 0 over all the file's tracks (default: the first six-string track that is not percussion)" };
        var output = new Option<string>("-o") { Description = "Write the score (JSON) to this file instead of standard output" };
        var list = new Option<bool>("--list") { Description = "Print the track's notes in playing order: onset s, string, fret, MIDI note, length s" };
        var tracks = new Option<bool>("--tracks") { Description = "Print one line per track: index, name, strings, tuning, notes" };
        var command = new Command("import", "Reads a song file and writes a track as a score for the board, or lists its notes or tracks");
        command.Arguments.Add(file);
        foreach (var option in new Option[] { track, output, list, tracks })
            command.Options.Add(option);
        command.SetAction(result =>
        {
            var request = new ImportRequest(result.GetValue(file)!, result.GetValue(track), result.GetValue(output), result.GetValue(list), result.GetValue(tracks));
            try
            {
                return Run(request, Console.Out, Console.Error);
            }
            catch (IOException e)
            {
                // Run does not catch failed writes, so a score file or console stream that cannot
                // be written ends here; lines written before the failure may already be out.
                Console.Error.WriteLine($"error: the output cannot be written ({LocalFile.Describe(e)})");
                return 1;
            }
        });
        return command;
    }

    /// <summary>Carries out one import: 0 when it was done, 1 after one "error: FILE: ..." line on <paramref name="error"/>.</summary>
    public static int Run(ImportRequest request, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var name = EscapedText.Escape(request.File);
        Song song;
        try
        {
            song = SongFile.Read(request.File);
        }
        catch (UnreadableFileException e)
        {
            error.WriteLine("error: " + EscapedText.Escape(e.Message));
            return 1;
        }
        catch (SongFormatException e)
        {
            error.WriteLine($"error: {name}: {EscapedText.Escape(e.Message)}");
            return 1;
        }
        // Warnings go to the error writer and do not change the result, so a score sent to
        // standard output stays pure JSON.
        foreach (var warning in song.Warnings)
            error.WriteLine($"warning: {name}: {EscapedText.Escape(warning)}");
        if (request.Tracks)
            WriteTracks(song, output);
        // A bare --tracks ends before a track is chosen, so it also works on a song without a
        // default track, and a --track given with it is not checked. Adding -o or --list carries
        // on after the listing.
        if (request.Tracks && !request.List && request.Output == null)
            return 0;
        // An explicit --track skips the default's six-string and percussion conditions; null is
        // left only when none was given and no track qualifies.
        var index = request.Track ?? SongFile.DefaultTrack(song);
        if (index == null)
        {
            error.WriteLine($"error: {name}: no track has six strings and is not percussion; choose one with --track (see --tracks)");
            return 1;
        }
        // With three tracks, 0 to 2 pass, while -1 and 3 are refused before the index is used.
        if (index < 0 || index >= song.Tracks.Count)
        {
            error.WriteLine($"error: {name}: there is no track {index}; the tracks are 0 to {song.Tracks.Count - 1}");
            return 1;
        }
        Performance performance;
        try
        {
            performance = Performance.Of(song, index.Value);
        }
        catch (SongFormatException e)
        {
            error.WriteLine($"error: {name}: {EscapedText.Escape(e.Message)}");
            return 1;
        }
        if (request.List)
            WriteList(performance, output);
        // Together with the --tracks return above, this keeps listings and JSON from mixing on
        // standard output; --list with -o prints the notes and also writes the score.
        if (request.List && request.Output == null)
            return 0;
        // The whole text is built before the output file is opened, so a conversion that throws
        // leaves an existing file untouched.
        var json = ScoreText.Write(ScoreConversion.ToScore(song, performance));
        if (request.Output == null)
            output.WriteLine(json);
        else
            File.WriteAllText(request.Output, json, new UTF8Encoding(false));
        return 0;
    }

    private static void WriteTracks(Song song, TextWriter output)
    {
        foreach (var track in TrackSummary.Of(song))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{track.Index}\t{EscapedText.Escape(track.Name)}\t{track.Strings} strings\t{track.TuningText}\t{track.Notes} notes"));
        }
    }

    private static void WriteList(Performance performance, TextWriter output)
    {
        foreach (var note in performance.Notes)
        {
            // The invariant culture keeps the decimal point whatever the user's locale: an onset
            // of 1.5 prints as 1.5000, never 1,5000.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{note.Onset:0.0000}\t{note.String}\t{note.Fret}\t{note.Midi}\t{note.Length:0.0000}"));
        }
    }
}
