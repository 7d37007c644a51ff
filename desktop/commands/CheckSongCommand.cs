using System.CommandLine;
using System.Globalization;
using Fretline.Game.Board;
using Fretline.Game.Score;
using Fretline.Platform.Files;
using Fretline.Platform.Ui;
using Newtonsoft.Json;

namespace Fretline.Desktop.Commands;

/// <summary>The <c>check-song</c> command: reads a score file the way the board reads it and prints a summary line, or the error, and a warning for every link that leads nowhere.</summary>
public static class CheckSongCommand
{
    // A title longer than this is shortened, so the summary stays one line of a terminal.
    private const int MaxTitleChars = 80;

    /// <summary>The command for the command line.</summary>
    public static Command Create()
    {
        var file = new Argument<string>("FILE.json") { Description = "The score document to check" };
        var command = new Command("check-song", "Reads a score as the board would: a one-line summary and warnings, or the error and exit 1");
        command.Arguments.Add(file);
        command.SetAction(result =>
        {
            try
            {
                return Run(result.GetValue(file)!, Console.Out);
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"error: the output cannot be written ({LocalFile.Describe(e)})");
                return 1;
            }
        });
        return command;
    }

    /// <summary>Reads the file and writes "ok: ..." and any "warning: ..." lines (returns 0), or one "error: FILE: ..." line (returns 1); text from the file is shown with its control and direction characters escaped.</summary>
    /// <remarks>The summary counts the timeline's entries as measures and the notes those entries place, repeats included.</remarks>
    public static int Run(string path, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        ScoreJson? model;
        try
        {
            model = ScoreJson.FromFile(path);
        }
        catch (UnreadableFileException e)
        {
            output.WriteLine("error: " + EscapedText.Escape(e.Message));
            return 1;
        }
        catch (JsonException e)
        {
            output.WriteLine($"error: {EscapedText.Escape(path)}: {EscapedText.Escape(ScoreError.OneLine(e))}");
            return 1;
        }
        if (model == null)
        {
            output.WriteLine($"error: {EscapedText.Escape(path)}: the document is the JSON literal null, which holds no score");
            return 1;
        }

        var plan = SongPlanner.Plan(model.score, LowerFretPossition.Frets);
        // A song the board refuses is no success: the board's own words, and exit 1.
        if (plan.Error != null)
        {
            output.WriteLine($"error: {EscapedText.Escape(path)}: {EscapedText.Escape(plan.Error)}");
            return 1;
        }
        output.WriteLine(Summary(model.score, plan, Path.GetFileName(path)));
        foreach (var warning in plan.Warnings)
            output.WriteLine($"warning: {EscapedText.Escape(warning)}");
        return 0;
    }

    private static string Summary(Score? score, SongPlan plan, string fileName)
    {
        var title = plan.Title;
        if (string.IsNullOrWhiteSpace(title))
            title = fileName;
        title = EscapedText.Escape(title, MaxTitleChars);
        var measures = score?.Timeline?.Length ?? 0;
        var tempo = plan.Bpm?.ToString(CultureInfo.InvariantCulture) ?? "?";
        return $"ok: {title}, {measures} measures, {plan.TimelineNotes} notes, {tempo} bpm";
    }
}
