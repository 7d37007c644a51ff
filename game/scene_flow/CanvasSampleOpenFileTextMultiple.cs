using System.Collections;
using Fretline.Game.Import;
using Fretline.Game.Library;
using Fretline.Game.Score;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;
using Fretline.Platform.Ui;

namespace Fretline.Game.SceneFlow;

/// <summary>
/// The song file picker: a click opens the file dialog for one score (JSON), Guitar Pro, MusicXML or MIDI file. A
/// score's text is shown; a song file is read and one of its tracks converted into a score (the player chooses the
/// track when several can be played) and kept in the songs folder. Either way the text is left in
/// <see cref="ClientJson"/> for the board, and the board (the next scene) loads with <see cref="LevelAbstract.lev"/> at 3.
/// A file dropped on the window, a song named on the command line and a kept song take the same way. A load that
/// fails or gives no text is shown and logged, and the player stays here with the song chosen before.
/// </summary>
public sealed class CanvasSampleOpenFileTextMultiple : Behaviour
{
    /// <summary>Longest wait for a load, in seconds on the host's clock (real time, however fast headless frames run).</summary>
    public const float LoadTimeoutSeconds = 10;

    /// <summary>Title of the file dialog.</summary>
    public const string DialogTitle = "Open File";

    /// <summary>The file name extensions the dialog offers: scores, then the song files that are converted.</summary>
    public static IReadOnlyList<string> Extensions { get; } = [".json", .. SongFile.Extensions];

    /// <summary>The text of the song file chosen last; the board reads it when <see cref="LevelAbstract.lev"/> is 3.</summary>
    public static string? ClientJson
    {
        get => EngineState.Of<SongChoice>().ClientJson;
        set => EngineState.Of<SongChoice>().ClientJson = value;
    }

    /// <summary>Shows the loaded text, or what went wrong.</summary>
    public Label? output;

    /// <summary>The file dialog the click opens.</summary>
    public IFileDialog? dialog;

    /// <summary>Asks which track of a song file to play; without it the default track is played.</summary>
    public TrackChooser? chooser;

    /// <summary>Where opened song files are kept; unset: the library of the run.</summary>
    public SongLibrary? library;

    /// <summary>Reads a Guitar Pro, MusicXML or MIDI file on a background thread, as <see cref="SongFile.Read(string)"/> does.</summary>
    public Func<string, CancellationToken, Song> songReader = static (path, _) => SongFile.Read(path);

    /// <summary>Fetches a chosen file's address as text, up to the size of score file the score reader takes.</summary>
    public ITextLoader loader = new FileTextLoader { MaxBytes = ScoreJson.MaxFileBytes };

    /// <summary>Colour of the label while it shows an error.</summary>
    public Color errorColor = new(1f, 0.55f, 0.5f);

    private Color _textColor = Color.White;
    private bool _busy;

    /// <summary>Whether a choice or a load is under way; clicks and drops meanwhile are ignored.</summary>
    public bool IsBusy
    {
        get => _busy;
        private set
        {
            if (_busy == value)
                return;
            _busy = value;
            BusyChanged?.Invoke(value);
        }
    }

    /// <summary>Called with <see cref="IsBusy"/> whenever it changes, at once, so what waits on the picker follows within the frame.</summary>
    public event Action<bool>? BusyChanged;

    /// <summary>Does nothing: the press is handled on click.</summary>
    public void OnPointerDown()
    {
    }

    protected override void Awake()
    {
        if (output == null)
            return;
        // A file's text is shown as written: markup in it is no markup of ours.
        output.Markup = false;
        _textColor = output.Color;
    }

    /// <summary>Has the next picker to start open a song file, as the command line asks: without asking which track.</summary>
    public static void OpenAtStart(string path, int? track) => EngineState.Of<StartSong>().Request = new SongRequest(path, track, MayAsk: false);

    protected override void Start()
    {
        ButtonWiring.Wire(this, OnClick);
        var start = EngineState.Of<StartSong>();
        if (start.Request is { } request)
        {
            start.Request = null;
            Open(request);
        }
    }

    protected override void OnFileDropped(string path)
    {
        if (!Ignored("file dropped"))
            Open(new SongRequest(path, null, MayAsk: true));
    }

    /// <summary>Opens a song file as a pick of it would; ignored (and logged) while another is being chosen or loaded.</summary>
    public void Open(SongRequest request)
    {
        if (Ignored("song file"))
            return;
        IsBusy = true;
        StartCoroutine(OutputRoutine(request));
    }

    /// <summary>Plays a song kept in the songs folder: its score is read in the background and handed to the board as a picked file's is; a copy that cannot be read is reported and taken off the list.</summary>
    public void OpenKept(KeptSong song)
    {
        if (Ignored("kept song"))
            return;
        IsBusy = true;
        StartCoroutine(KeptRoutine(song));
    }

    private void OnClick()
    {
        if (Ignored("click"))
            return;
        if (dialog == null)
        {
            EngineLog.Write($"{nameof(CanvasSampleOpenFileTextMultiple)} on {GameObject.Name} has no file dialog");
            return;
        }
        IsBusy = true;
        StartCoroutine(ChooseRoutine(dialog));
    }

    private bool Ignored(string what)
    {
        if (!IsBusy)
            return false;
        EngineLog.Write($"Song file: still choosing or loading one; the {what} is ignored");
        return true;
    }

    // Whatever ends a routine (a cancel, a failure, an exception), the picker takes clicks again.
    private IEnumerator ChooseRoutine(IFileDialog fileDialog)
    {
        try
        {
            var answer = fileDialog.Open(new FileDialogRequest(DialogTitle, "", Extensions));
            while (!answer.IsDone)
                yield return answer;
            if (answer.Path == null)
                yield break;
            var routine = OutputRoutine(new SongRequest(answer.Path, null, MayAsk: true));
            while (routine.MoveNext())
                yield return routine.Current;
        }
        finally
        {
            IsBusy = false;
        }
    }

    private IEnumerator OutputRoutine(SongRequest request)
    {
        try
        {
            var path = request.Path;
            var name = Path.GetFileName(path);
            var url = AddressOf(path);
            if (url == null)
            {
                Fail($"\"{path}\" is not a usable file name");
                yield break;
            }
            var before = (output?.Text, output?.Color ?? _textColor);
            Show($"Loading {EscapedText.Escape(name)}…", _textColor);
            if (SongFile.IsImportable(path))
            {
                var opening = new TabOpening(request, songReader, chooser, library ?? SongLibrary.Current, LoadTimeoutSeconds);
                var steps = opening.Run();
                while (steps.MoveNext())
                    yield return steps.Current;
                if (opening.Error != null)
                    Fail(opening.Error);
                else if (opening.Song is { } song)
                    HandOn(song.ScoreText, PickerText.About(song));
                else
                    Show(before.Text ?? "", before.Item2);
                yield break;
            }
            var load = loader.Load(url);
            if (!load.IsDone)
                yield return Wait.Background(load, LoadTimeoutSeconds);
            if (GaveUp(load, name))
                yield break;
            var result = load.Result;
            if (result.Error != null)
            {
                Fail(result.Error);
                yield break;
            }
            var text = result.Text ?? "";
            if (string.IsNullOrWhiteSpace(text))
            {
                Fail($"{name} is empty");
                yield break;
            }
            HandOn(text, PickerText.Preview(text));
        }
        finally
        {
            IsBusy = false;
        }
    }

    private IEnumerator KeptRoutine(KeptSong song)
    {
        try
        {
            var shelf = library ?? SongLibrary.Current;
            Show($"Loading {EscapedText.Escape(song.Title)}…", _textColor);
            // Read in the background, and marked as opened there, so the frame never waits on the disk.
            var load = BackgroundWork<(bool Read, string Text, string Error, string? Note)>.Run(_ =>
            {
                var read = shelf.TryRead(song, out var text, out var error);
                return (read, text, error, read ? shelf.Touch(song.Key) : shelf.Forget(song.Key));
            });
            if (!load.IsDone)
                yield return Wait.Background(load, LoadTimeoutSeconds);
            if (GaveUp(load, song.Title))
                yield break;
            if (!load.Succeeded)
            {
                Fail($"{song.Title}: {load.Failure}");
                yield break;
            }
            var (ok, score, why, note) = load.Value;
            if (note != null)
                EngineLog.Write(EscapedText.Escape(note));
            if (!ok)
            {
                Fail($"the kept copy of \"{song.Title}\" cannot be read ({why}); it is taken off the list of kept songs");
                yield break;
            }
            HandOn(score, PickerText.About(song));
        }
        finally
        {
            IsBusy = false;
        }
    }

    // A load still running when its wait ended took too long: it is given up, and said so.
    private bool GaveUp<T>(BackgroundWork<T> load, string name)
    {
        if (load.IsDone)
            return false;
        load.Cancel();
        Fail($"{name} did not load within {LoadTimeoutSeconds:0} s");
        return true;
    }

    // The end of every way to the board: the text shown, left for the board and logged, then the board loads.
    private void HandOn(string text, string shown)
    {
        Show(shown, _textColor);
        ClientJson = text;
        EngineLog.Write(PickerText.Bounded(text, PickerText.MaxLoggedChars));
        LevelAbstract.lev = 3;
        SceneLoad.Relative(+1);
    }

    private static string? AddressOf(string path)
    {
        try
        {
            return FileAddress.FromPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    // The reason names the file, whose name may hold a terminal's escapes or a turn of direction.
    private void Fail(string reason)
    {
        reason = EscapedText.Escape(reason);
        Show(TextWrap.Lines($"Could not open the song: {reason}", PickerText.MaxShownLineChars), errorColor);
        EngineLog.Write($"Song file not loaded: {reason}");
    }

    private void Show(string text, Color color)
    {
        if (output == null)
            return;
        output.Text = text;
        output.Color = color;
    }
}
