/*
 * Turns the command line into a RunOptions, prepares the game's shared state and hands over to
 * GameHost.Run, whose result becomes the exit code. Main declares the options and subcommands,
 * parses, and invokes the result only if UnknownCommand.Refuse does not turn it down. The root
 * action then works in two stages: it checks the values, printing one error and returning 1 at the
 * first bad one, and only afterwards sets the static settings, progress, library, speed and loop
 * objects. That order keeps a refused command line from changing them, and they must be set before
 * the game starts.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Fretline.Desktop.Commands;
using Fretline.Game.Board;
using Fretline.Game.Import;
using Fretline.Game.Library;
using Fretline.Game.Practice;
using Fretline.Game.SceneFlow;
using Fretline.Game.Scenes;
using Fretline.Game.Tuner;
using Fretline.Platform.Files;

namespace Fretline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var scene = new Option<string>("--scene") { Description = "Scene to start in: lab, tuner, songs, board or a build index" };
        var song = new Option<string>("--song") { Description = "A score (JSON), Guitar Pro, MusicXML or MIDI file to play on the board" };
        // Nullable, so that a track left out (null) differs from track 0, which is a valid choice.
        var track = new Option<int?>("--track") { Description = "With --song: the track to play, counted from 0 over all the file's tracks (default: the first six-string track that is not percussion)", CustomParser = static r => WholeNumber(r, "--track wants a track's number, counted from 0") };
        var micFile = new Option<string>("--mic-file") { Description = "A WAV file to use as the first microphone, played in a loop" };
        var mic = new Option<string>("--mic") { Description = "Use the first microphone whose name contains this text" };
        var headless = new Option<bool>("--headless") { Description = "No window: fixed 1/60 s frames" };
        // Left out, the value is null and the frame loop has no limit of its own.
        var frames = new Option<int?>("--frames") { Description = "Number of frames to run, then exit", CustomParser = static r => WholeNumber(r, "--frames wants a whole number of frames") };
        var log = new Option<string>("--log") { Description = "Also write the engine log to this file" };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame as a PNG file" };
        // Each --click takes a single value, so several clicks need the option repeated.
        var click = new Option<string[]>("--click") { Description = "Press the control with CAPTION at FRAME: \"CAPTION@FRAME\"", AllowMultipleArgumentsPerToken = false };
        var dumpText = new Option<bool>("--dump-text") { Description = "After the last frame, print every visible text as \"text: <text>\"" };
        var speed = new Option<int?>("--speed") { Description = "The board's speed in % of the song's tempo, 40 to 150 in steps of 5", CustomParser = static r => WholeNumber(r, "--speed wants a speed in %, 40 to 150 in steps of 5") };
        var loop = new Option<string>("--loop") { Description = "Loop measures A to B on the board, counted from 1 in playing order: \"A-B\", or \"A\" for one measure" };
        var trainer = new Option<bool>("--trainer") { Description = "With --loop: the speed trainer from 60 %, 5 % faster after each pass with 90 % of the notes hit, up to 100 %" };
        var wait = new Option<bool>("--wait") { Description = "Start the board in wait mode: it stops at each note until it is played" };
        var configDir = new Option<string>("--config-dir") { Description = "Keep the settings in this folder instead of the user's configuration folder" };

        var root = new RootCommand("Fretline, a guitar trainer: tuner and play-along board");
        // An option declared above but missing from this list would be refused as unknown by the
        // parser.
        foreach (var option in new Option[] { scene, song, track, micFile, mic, headless, frames, log, screenshot, click, dumpText, speed, loop, trainer, wait, configDir })
            root.Options.Add(option);

        root.Subcommands.Add(DetectCommand.Create());
        root.Subcommands.Add(CheckSongCommand.Create());
        root.Subcommands.Add(ImportCommand.Create());

        root.SetAction(result =>
        {
            var sceneText = result.GetValue(scene);
            // Without --scene the start scene is used; a negative index from Resolve means that
            // the text named no scene.
            var index = sceneText == null ? BuildList.StartScene : BuildList.Resolve(sceneText);
            if (index < 0)
            {
                Console.Error.WriteLine($"error: unknown scene \"{sceneText}\" (lab, tuner, songs, board or 0 to {BuildList.All.Count - 1})");
                return 1;
            }
            // An explicit --scene is accepted beside --song only when it resolves to Songs or
            // Board.
            if (result.GetValue(song) != null && sceneText != null && index is not (BuildList.Songs or BuildList.Board))
            {
                Console.Error.WriteLine("error: --song starts in the Songs scene and goes on to the board; leave out --scene");
                return 1;
            }
            if (result.GetValue(track) != null && (result.GetValue(song) is not { } songFile || !SongFile.IsImportable(songFile)))
            {
                Console.Error.WriteLine("error: --track chooses a track of the Guitar Pro, MusicXML or MIDI file given with --song");
                return 1;
            }
            // All clicks are parsed before anything starts, so one malformed click stops the run
            // instead of being dropped from it.
            var clicks = new List<ScriptedClick>();
            foreach (var text in result.GetValue(click) ?? [])
            {
                if (!ScriptedClick.TryParse(text, out var c, out var error))
                {
                    Console.Error.WriteLine($"error: {error}");
                    return 1;
                }
                clicks.Add(c);
            }
            var frameCount = result.GetValue(frames);
            // A null count does not match the pattern and passes. Zero passes too: the frame loop
            // is then skipped and the work after it still runs.
            if (frameCount is < 0)
            {
                Console.Error.WriteLine("error: --frames must be 0 or more");
                return 1;
            }
            var speedPercent = result.GetValue(speed);
            // With the limits 40 to 150 and the step 5 from the help text, 85 passes, 83 fails on
            // the remainder 3, and 155 fails on the range.
            if (speedPercent is { } p && (p < SpeedSteps.MinPercent || p > SpeedSteps.MaxPercent || p % SpeedSteps.StepPercent != 0))
            {
                Console.Error.WriteLine($"error: --speed wants a speed in %, {SpeedSteps.MinPercent} to {SpeedSteps.MaxPercent} in steps of {SpeedSteps.StepPercent}, not {p}");
                return 1;
            }
            // Stays null when --loop is absent, which later leaves the board's loop unasked.
            LoopRange? loopRange = null;
            if (result.GetValue(loop) is { } loopText)
            {
                if (!TryLoop(loopText, out var range))
                {
                    Console.Error.WriteLine($"error: --loop wants the first and the last measure, counted from 1, as \"A-B\" (or \"A\" for one), not \"{loopText}\"");
                    return 1;
                }
                loopRange = range;
            }
            var configFolder = result.GetValue(configDir);
            // An empty value, as an unset shell variable gives, is not null and would get past the
            // fallbacks below; Path.Combine would then yield a "data" folder relative to the
            // working directory.
            if (configFolder != null && string.IsNullOrWhiteSpace(configFolder))
            {
                Console.Error.WriteLine("error: --config-dir needs a folder; leave it out to keep the settings in the user's configuration folder");
                return 1;
            }
            // The --trainer switch is not carried in these options; it goes straight to BoardLoop
            // below.
            var options = new RunOptions
            {
                Scene = index,
                SongFile = result.GetValue(song),
                Track = result.GetValue(track),
                MicFile = result.GetValue(micFile),
                MicName = result.GetValue(mic),
                Headless = result.GetValue(headless),
                Frames = frameCount,
                LogFile = result.GetValue(log),
                Screenshot = result.GetValue(screenshot),
                Clicks = clicks,
                DumpText = result.GetValue(dumpText),
                SpeedPercent = speedPercent,
                Loop = loopRange,
                Wait = result.GetValue(wait),
                ConfigDir = configFolder,
            };
            // The second argument is true when a microphone file or name was given on the command
            // line.
            TunerSettings.Use(options.ConfigDir ?? ConfigFiles.DefaultFolder(), options.MicFile != null || options.MicName != null);
            // The songs opened and the history of plays live in the data folder, or in folders of their own under --config-dir.
            Progress.Use(options.ConfigDir != null ? Path.Combine(options.ConfigDir, "data") : ConfigFiles.DataFolder(), TimeProvider.System);
            // The clock is passed as a function, so the time is read at each call and not fixed at
            // startup.
            SongLibrary.Use(SongLibrary.FolderFor(options.ConfigDir, ConfigFiles.DataFolder()), static () => DateTimeOffset.Now);
            // The speed is preset only when one was given, while wait mode and the trainer are
            // assigned in either case, so leaving out their switches turns them off.
            if (options.SpeedPercent is { } percent)
                PlaySpeed.Current.Preset(percent);
            PlaySpeed.Current.WaitMode = options.Wait;
            BoardLoop.Current.Trainer = result.GetValue(trainer);
            if (options.Loop is { } asked)
                BoardLoop.Current.Ask(asked, null);
            if (options.SongFile != null)
                CanvasSampleOpenFileTextMultiple.OpenAtStart(options.SongFile, options.Track);
            return GameHost.Run(options);
        });

        // An argument that begins with "@" is a file name like any other (a take called "@take1.wav"), not a list of arguments.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Refuse comes first, and when it returns true nothing is invoked. Otherwise Invoke runs
        // the root action or the chosen subcommand, or reports the parse errors.
        return UnknownCommand.Refuse(parsed, Console.Error) ? 1 : parsed.Invoke();
    }

    // "5-8" or "5": measures counted from 1, the first no later than the last.
    private static bool TryLoop(string text, out LoopRange range)
    {
        range = default;
        var parts = text.Split('-');
        // NumberStyles.None takes digits only, so signs and spaces fail: "5 - 8" is refused. "-5"
        // splits into an empty part and "5" and fails on the first; "5-8-9" has three parts.
        if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var first))
            return false;
        // A single number stands for both ends, so "5" becomes 5 to 5. In "5-" the second part is
        // empty and is refused below.
        var last = first;
        if (parts.Length == 2 && !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out last))
            return false;
        // Refuses "0-3" and "8-5" but lets "5-5" through. The song's length is not checked here.
        if (first < 1 || last < first)
            return false;
        range = new LoopRange(first, last);
        return true;
    }

    // The parser's own refusal names a .NET type; a player reads what the option wants.
    private static int? WholeNumber(ArgumentResult result, string wanted)
    {
        // Without exactly one token the text is empty, which fails to parse and takes the error
        // path.
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // A leading minus is accepted here, so "-3" comes back as a number and range checks are
        // left to the root action.
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
            return value;
        // "--frames ten" gives: --frames wants a whole number of frames, not "ten". The recorded
        // error keeps the root action from running, so this null is not mistaken for an option
        // left out.
        result.AddError($"{wanted}, not \"{text}\"");
        return null;
    }
}
