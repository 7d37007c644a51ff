using Fretline.Game.PitchInput;
using Fretline.Game.Tuner;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Practice;

/// <summary>
/// The Calibrate page at work: plays the clicks, listens through the listening chain, matches each strike heard to
/// its click and shows its delay at once, and at the end keeps the median delay as the input offset. In loopback
/// mode it measures the board's own clicks coming back through the speakers and the microphone; the tester goes
/// round and round and keeps nothing.
/// </summary>
public class Calibrator : Behaviour
{
    /// <summary>Caption of the button that starts a calibration.</summary>
    public const string StartCaption = "Start";

    /// <summary>Caption of the button that starts the tester.</summary>
    public const string TesterCaption = "Tester";

    /// <summary>Caption of the button that stops a calibration or the tester.</summary>
    public const string StopCaption = "Stop";

    /// <summary>Caption of the loopback switch while it is off.</summary>
    public const string LoopbackOffCaption = "Loopback: off";

    /// <summary>Caption of the loopback switch while it is on.</summary>
    public const string LoopbackOnCaption = "Loopback: on";

    /// <summary>What the page says before a calibration.</summary>
    public const string ReadyText = "Press Start, then play any note on each click after the count-in of four.";

    /// <summary>What the page says when the listening chain could not start.</summary>
    public const string NoInputText = "Nothing to listen to: ";

    // A strike's note must be named by the detector in this many frames within a quarter of a second of its onset:
    // a click coming back through the speakers is over before that.
    private const double ConfirmSeconds = 0.25;
    private const int ConfirmFrames = 3;

    // A strike lifts the power below 1 kHz at least this much; the click coming back through the speakers barely does.
    private const float StrikeRise = 2;

    /// <summary>The listening chain's detector.</summary>
    public PitchDetection? detector;

    /// <summary>The chain's audio source, whose newest samples are searched for onsets.</summary>
    public AudioSource? input;

    /// <summary>The source that plays the click.</summary>
    public AudioSource? click;

    /// <summary>Says what to do and how it went.</summary>
    public Label? status;

    /// <summary>Shows how the last calibration or tester round went.</summary>
    public Label? summary;

    /// <summary>Shows the kept input offset.</summary>
    public Label? offset;

    /// <summary>The caption of the loopback switch.</summary>
    public Label? loopbackCaption;

    /// <summary>One label per strike, showing its delay as it is heard.</summary>
    public Label[] cells = [];

    /// <summary>The clicks.</summary>
    public ClickSchedule schedule = ClickSchedule.Default;

    private readonly OnsetTracker _tracker = new();
    private readonly CachedText<(ClickSchedule, int, bool)> _prompt = new(static p => CalibrationText.Prompt(p.Item1, p.Item2, p.Item3));
    private readonly Onset[] _found = new Onset[4];
    private readonly Onset[] _pending = new Onset[4];
    private readonly int[] _pendingNamed = new int[4];
    private CalibrationRun? _run;
    private float[] _newest = [];
    private int _pendingCount;
    private bool _startAsked;
    private bool _tester;
    private bool _running;

    /// <summary>Whether the board's own clicks are measured instead of the player's strikes.</summary>
    public bool Loopback { get; private set; }

    /// <summary>Whether a calibration or the tester is going on.</summary>
    public bool Running => _running;

    /// <summary>The last calibration's or tester round's result.</summary>
    public CalibrationResult? LastResult { get; private set; }

    /// <summary>Starts a calibration whose result is kept as the input offset.</summary>
    public void StartCalibration() => Ask(tester: false);

    /// <summary>Starts the tester: rounds of clicks whose delays are shown and not kept.</summary>
    public void StartTester() => Ask(tester: true);

    /// <summary>Stops the clicks; nothing is kept.</summary>
    public void Stop()
    {
        _startAsked = false;
        if (!_running)
            return;
        _running = false;
        status?.Text = ReadyText;
    }

    /// <summary>Switches between the player's strikes and the board's own clicks coming back.</summary>
    public void ToggleLoopback()
    {
        Loopback = !Loopback;
        loopbackCaption?.Text = Loopback ? LoopbackOnCaption : LoopbackOffCaption;
        click?.Volume = Loopback ? 1f : 0.6f;
    }

    protected override void Start()
    {
        _run = new CalibrationRun(schedule);
        status?.Text = ReadyText;
        offset?.Text = CalibrationText.Offset(TunerSettings.Current.InputOffsetMs);
        click?.Volume = 0.6f;
        ClearCells();
    }

    protected override void Update()
    {
        if (_run == null)
            return;
        if (_startAsked)
        {
            _startAsked = false;
            Begin();
            return;
        }
        if (!_running)
            return;
        if (_run.Advance(Time.UnscaledDeltaTime))
            click?.Play();
        Listen(_run);
        _prompt.Show(status, (_run.Schedule, _run.NextClick, Loopback));
        if (_run.Finished)
            Finish(_run);
    }

    private void Ask(bool tester)
    {
        _tester = tester;
        _startAsked = true;
    }

    // The run's clock starts in this frame, with the microphone.
    private void Begin()
    {
        if (detector == null || input == null)
            return;
        if (!detector.Listening)
            detector.StartButton();
        if (!detector.Listening)
        {
            status?.Text = NoInputText + (detector._startButtonText?.Text ?? PitchDetection.NoMicrophoneCaption);
            return;
        }
        var length = AudioSettings.OutputSampleRate / 10;
        if (_newest.Length != length)
            _newest = new float[length];
        _tracker.Reset();
        _pendingCount = 0;
        _run!.Restart();
        ClearCells();
        _running = true;
        EngineLog.Write(_tester ? "Calibration: tester started" : Loopback ? "Calibration: loopback started" : "Calibration: started");
    }

    private void Listen(CalibrationRun run)
    {
        input!.GetOutputData(_newest, 0);
        var found = _tracker.Feed(_newest, AudioSettings.OutputSampleRate, run.Seconds, _found);
        for (var i = 0; i < found; i++)
        {
            var onset = _found[i];
            if (Loopback)
            {
                Heard(run, onset.Seconds);
            }
            else if (onset.Rise >= StrikeRise && _pendingCount < _pending.Length)
            {
                _pending[_pendingCount] = onset;
                _pendingNamed[_pendingCount++] = 0;
            }
        }
        // A frame in which the detector names a note counts for the strikes waiting for it.
        var named = detector!.HearsSignal && detector.Detector.LastFrequency > 0;
        var kept = 0;
        for (var i = 0; i < _pendingCount; i++)
        {
            var onset = _pending[i];
            var frames = _pendingNamed[i] + (named ? 1 : 0);
            if (frames >= ConfirmFrames)
            {
                Heard(run, onset.Seconds);
            }
            else if (run.Seconds - onset.Seconds < ConfirmSeconds)
            {
                _pending[kept] = onset;
                _pendingNamed[kept++] = frames;
            }
        }
        _pendingCount = kept;
    }

    private void Heard(CalibrationRun run, double seconds)
    {
        var k = run.Hear(seconds);
        if (k < 0)
            return;
        var ms = run.Matcher.FirstDelayMs(k);
        if (k < cells.Length)
            cells[k].Text = CalibrationText.Cell(ms);
        EngineLog.Write(CalibrationText.StrikeLine(k, run.Schedule.Strikes, ms));
    }

    private void Finish(CalibrationRun run)
    {
        var result = run.Matcher.Result();
        LastResult = result;
        if (_tester)
        {
            var line = CalibrationText.TesterLine(result);
            EngineLog.Write(line);
            summary?.Text = line;
            _startAsked = true;
            _running = false;
            return;
        }
        _running = false;
        var kept = false;
        if (result.Enough)
        {
            var settings = TunerSettings.Current;
            settings.InputOffsetMs = Math.Clamp(result.RoundedMs, -500, 1000);
            kept = settings.Save();
            offset?.Text = CalibrationText.Offset(settings.InputOffsetMs);
        }
        var text = CalibrationText.ResultLine(result, kept);
        EngineLog.Write(text);
        summary?.Text = text;
        status?.Text = ReadyText;
    }

    private void ClearCells()
    {
        foreach (var cell in cells)
            cell.Text = CalibrationText.NotHeard;
    }
}
