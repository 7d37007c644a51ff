using System.Collections;
using System.Text;
using Fretline.Game.Score;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;
using Fretline.Platform.Ui;

namespace Fretline.Game.SceneFlow;

/// <summary>
/// The song file picker: a click opens the file dialog for one JSON file; its text is shown, left in
/// <see cref="ClientJson"/> for the board, and the board (the next scene) loads with <see cref="LevelAbstract.lev"/> at 3.
/// A file dropped on the window takes the same way. A load that fails or gives no text is shown and logged,
/// and the player stays here with the song chosen before.
/// </summary>
public sealed class CanvasSampleOpenFileTextMultiple : Behaviour
{
    /// <summary>Longest wait for a load, in seconds on the host's clock (real time, however fast headless frames run).</summary>
    public const float LoadTimeoutSeconds = 10;

    /// <summary>Most characters of the text shown in the label.</summary>
    public const int MaxShownChars = 600;

    /// <summary>Most lines of the text shown in the label.</summary>
    public const int MaxShownLines = 8;

    /// <summary>Most characters of a line shown in the label.</summary>
    public const int MaxShownLineChars = 96;

    /// <summary>Most characters of the text written to the engine log.</summary>
    public const int MaxLoggedChars = 2000;

    /// <summary>Title of the file dialog.</summary>
    public const string DialogTitle = "Open File";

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

    /// <summary>Fetches a chosen file's address as text, up to the size of score file the score reader takes.</summary>
    public ITextLoader loader = new FileTextLoader { MaxBytes = ScoreJson.MaxFileBytes };

    /// <summary>Colour of the label while it shows an error.</summary>
    public Color errorColor = new(1f, 0.55f, 0.5f);

    private Color _textColor = Color.White;
    private bool _busy;

    /// <summary>Whether a choice or a load is under way; clicks and drops meanwhile are ignored.</summary>
    public bool IsBusy => _busy;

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

    protected override void Start() => ButtonWiring.Wire(this, OnClick);

    protected override void OnFileDropped(string path)
    {
        if (Ignored("file dropped"))
            return;
        _busy = true;
        StartCoroutine(OutputRoutine(path));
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
        _busy = true;
        StartCoroutine(ChooseRoutine(dialog));
    }

    private bool Ignored(string what)
    {
        if (!_busy)
            return false;
        EngineLog.Write($"Song file: still choosing or loading one; the {what} is ignored");
        return true;
    }

    // Whatever ends a routine (a cancel, a failure, an exception), the picker takes clicks again.
    private IEnumerator ChooseRoutine(IFileDialog fileDialog)
    {
        try
        {
            var answer = fileDialog.Open(new FileDialogRequest(DialogTitle, "", "json"));
            while (!answer.IsDone)
                yield return answer;
            if (answer.Path == null)
                yield break;
            var routine = OutputRoutine(answer.Path);
            while (routine.MoveNext())
                yield return routine.Current;
        }
        finally
        {
            _busy = false;
        }
    }

    private IEnumerator OutputRoutine(string path)
    {
        try
        {
            var name = Path.GetFileName(path);
            var url = AddressOf(path);
            if (url == null)
            {
                Fail($"\"{path}\" is not a usable file name");
                yield break;
            }
            Show($"Loading {EscapedText.Escape(name)}…", _textColor);
            var load = loader.Load(url);
            if (!load.IsDone)
                yield return Wait.Background(load, LoadTimeoutSeconds);
            if (!load.IsDone)
            {
                load.Cancel();
                Fail($"{name} did not load within {LoadTimeoutSeconds:0} s");
                yield break;
            }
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
            Show(Preview(text), _textColor);
            ClientJson = text;
            EngineLog.Write(Bounded(text, MaxLoggedChars));
            LevelAbstract.lev = 3;
            SceneLoad.Relative(+1);
        }
        finally
        {
            _busy = false;
        }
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
        Show(TextWrap.Lines($"Could not open the song: {reason}", MaxShownLineChars), errorColor);
        EngineLog.Write($"Song file not loaded: {reason}");
    }

    private void Show(string text, Color color)
    {
        if (output == null)
            return;
        output.Text = text;
        output.Color = color;
    }

    /// <summary>The start of a text as the label shows it: a few lines, each cut short, tabs as spaces; a last line "…" when there is more.</summary>
    public static string Preview(string text)
    {
        var shown = new StringBuilder();
        var lines = 0;
        var rest = text.AsSpan().TrimEnd().EnumerateLines();
        var more = rest.MoveNext();
        while (more)
        {
            var line = rest.Current.TrimEnd();
            more = rest.MoveNext();
            var length = Math.Min(line.Length, MaxShownLineChars);
            if ((more && lines == MaxShownLines - 1) || shown.Length + length + 3 > MaxShownChars)
            {
                shown.Append(lines > 0 ? "\n…" : "…");
                break;
            }
            if (lines > 0)
                shown.Append('\n');
            var cut = line.Length > MaxShownLineChars ? line[..(MaxShownLineChars - 1)] : line;
            foreach (var c in cut)
                shown.Append(c == '\t' ? ' ' : char.IsControl(c) ? '·' : c);
            if (cut.Length < line.Length)
                shown.Append('…');
            lines++;
        }
        return shown.ToString();
    }

    /// <summary>The text, or its start and its length when it is longer than the bound.</summary>
    public static string Bounded(string text, int maxChars) =>
        text.Length <= maxChars ? text : $"{text[..maxChars]}… ({text.Length} characters in all)";
}
