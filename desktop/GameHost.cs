using System.Diagnostics;
using System.Numerics;
using Fretline.Game;
using Fretline.Desktop.Audio;
using Fretline.Game.Scenes;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using Raylib_cs;

namespace Fretline.Desktop;

/// <summary>Runs the game: the same frame loop in a window or headless.</summary>
internal static class GameHost
{
    private const double ScreensaverPeriod = 20.0;

    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace),
    ];

    public static int Run(RunOptions options)
    {
        // Running on without the picture that was asked for would report a success that is not one.
        if (options.Headless && options.Screenshot != null)
        {
            Console.Error.WriteLine("error: --screenshot needs the window: run without --headless (under xvfb-run where there is no screen)");
            return 1;
        }
        // The run's log: every line of the game and of its start, to standard output and the file asked for.
        var log = new LogSink();
        EngineLog.Current = log;
        if (options.LogFile != null)
        {
            try
            {
                log.SetFile(options.LogFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.Error.WriteLine($"error: cannot write the log file {options.LogFile}: {LogFileProblem(options.LogFile, e)}");
                return 1;
            }
        }
        X11Display? display = null;
        if (!options.Headless)
        {
            display = X11Display.Open(out var reason);
            if (display == null)
            {
                Console.Error.WriteLine($"error: Fretline needs a display to open its window ({reason}). Run it under X (for instance xvfb-run), or pass --headless.");
                return 2;
            }
        }

        TextResources.Register(typeof(GameInfo).Assembly);
        var audio = OpenAudio(options);
        if (audio == null)
        {
            display?.Dispose();
            return 1;
        }
        try
        {
            return options.Headless ? RunHeadless(audio, log, options) : RunWindow(audio, log, options, display!);
        }
        finally
        {
            display?.Dispose();
            log.SetFile(null);
        }
    }

    // Headless runs use the virtual device unless an SDL driver is named, as the end-to-end tests do with the disk driver.
    private static AudioSystem? OpenAudio(RunOptions options)
    {
        IAudioDevice? device = null;
        if (!options.Headless || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER")))
            device = SdlAudioDevice.Open();
        device ??= new VirtualAudioDevice();
        try
        {
            return new AudioSystem(device, new AudioOptions { MicFile = options.MicFile, MicName = options.MicName });
        }
        catch (InvalidDataException e)
        {
            device.Dispose();
            Console.Error.WriteLine($"error: {e.Message}");
            return null;
        }
    }

    private static int RunHeadless(AudioSystem audio, LogSink log, RunOptions options)
    {
        using var host = new HeadlessHost(BuildList.All, audio, log);
        host.Begin(options.FirstScene);
        // A real audio device records in real time, so its frames are paced to the clock.
        var paced = audio.Device is SdlAudioDevice;
        var clock = Stopwatch.StartNew();
        var framesRun = 0;
        for (var frame = 1; options.Frames == null || frame <= options.Frames; frame++)
        {
            QueueClicks(host.Engine, options, frame);
            // Headless frames run faster than real time: a read in the background is waited for, up to the time its
            // routine gives it, not counted in frames, so the run takes the same frames however long the read takes.
            while (host.Engine.Routines.TryGetPendingBackgroundWork(out var work, out var until) && until > clock.Elapsed.TotalSeconds)
                work.Wait(TimeSpan.FromSeconds(until - clock.Elapsed.TotalSeconds));
            host.StepAt(clock.Elapsed.TotalSeconds);
            framesRun = frame;
            if (paced)
            {
                var ahead = frame * HeadlessHost.FrameSeconds - clock.Elapsed.TotalSeconds;
                if (ahead > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        DumpText(host.Engine, options);
        return ClicksAllTaken(host.Engine, options, framesRun) ? 0 : 1;
    }

    private static int RunWindow(AudioSystem audio, LogSink log, RunOptions options, X11Display display)
    {
        using var engine = new GameEngine(BuildList.All, audio, log);
        engine.Begin(options.FirstScene);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Screen.ReferenceWidth, Screen.ReferenceHeight, GameInfo.Title);
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        using var renderer = new RaylibRenderer();
        renderer.Load();
        engine.Renderer = renderer;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var lastKeepAwake = double.NegativeInfinity;
        var framesRun = 0;
        try
        {
            for (var frame = 1; options.Frames == null || frame <= options.Frames; frame++)
            {
                if (Raylib.WindowShouldClose())
                    break;
                framesRun = frame;
                var now = clock.Elapsed.TotalSeconds;
                var elapsed = frame == 1 ? HeadlessHost.FrameSeconds : now - last;
                last = now;
                ReadInput(engine, renderer);
                QueueClicks(engine, options, frame);
                if (frame == options.Frames && options.Screenshot != null)
                    renderer.CapturePath = Path.GetFullPath(options.Screenshot);
                engine.RunFrame(elapsed, now);
                if (Screen.SleepTimeout == Screen.NeverSleep && now - lastKeepAwake >= ScreensaverPeriod)
                {
                    display.KeepAwake();
                    lastKeepAwake = now;
                }
            }
        }
        finally
        {
            engine.Renderer = null;
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        DumpText(engine, options);
        var clicksTaken = ClicksAllTaken(engine, options, framesRun);
        // A script that asked for a screenshot must not take a missing one for success.
        if (options.Screenshot != null && !renderer.CaptureWritten)
        {
            Console.Error.WriteLine($"error: the screenshot could not be written to {options.Screenshot}");
            return 1;
        }
        return clicksTaken ? 0 : 1;
    }

    // A script must learn that a click of its went nowhere: no control had the caption, or the run ended before its frame.
    private static bool ClicksAllTaken(GameEngine engine, RunOptions options, int framesRun)
    {
        foreach (var missed in engine.MissedClicks)
            Console.Error.WriteLine($"error: --click \"{EscapedText.Escape(missed.Caption)}@{missed.Frame}\": no control with that caption was on screen at frame {missed.Frame}");
        var late = options.Clicks.Where(c => c.Frame > framesRun).ToList();
        foreach (var click in late)
            Console.Error.WriteLine($"error: --click \"{EscapedText.Escape(click.Caption)}@{click.Frame}\": the run ended at frame {framesRun}, before it");
        return engine.MissedClicks.Count == 0 && late.Count == 0;
    }

    private static string LogFileProblem(string path, Exception e) => e switch
    {
        _ when Directory.Exists(path) => "it is a folder; give a file's name",
        DirectoryNotFoundException => "the folder it would go in does not exist",
        UnauthorizedAccessException => "there is no permission to write it there",
        IOException io => LocalFile.Describe(io),
        _ => "this is not a usable file name",
    };

    private static void DumpText(GameEngine engine, RunOptions options)
    {
        if (!options.DumpText)
            return;
        // Texts may come from files (a name in the browser, a song's title): they print escaped, their own line breaks kept.
        foreach (var text in engine.VisibleTexts())
            Console.WriteLine($"text: {EscapedText.Escape(text, keepLineBreaks: true)}");
    }

    private static void QueueClicks(GameEngine engine, RunOptions options, int frame)
    {
        foreach (var click in options.Clicks)
        {
            if (click.Frame == frame)
                engine.Input.ScriptedClicks.Add(click.Caption);
        }
    }

    private static void ReadInput(GameEngine engine, RaylibRenderer renderer)
    {
        var input = engine.Input;
        input.Pointer = renderer.ToReference(Raylib.GetMousePosition());
        input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (Raylib.IsFileDropped())
            input.DroppedFiles.AddRange(Raylib.GetDroppedFiles());
        foreach (var (raylibKey, key) in Keys)
        {
            if (Raylib.IsKeyPressed(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey))
                input.KeysPressed.Add(key);
        }
        input.Wheel = Raylib.GetMouseWheelMove();
    }

}
