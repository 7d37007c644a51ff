using System.Globalization;
using Fretline.Game.Import;
using Fretline.Game.Library;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.SceneFlow;

/// <summary>
/// The dialog that asks which track of a song file to play: one line per track (its number as <c>--track</c> counts,
/// name, strings, tuning, notes), tracks the board cannot play dimmed, the first guitar track selected. A click on a
/// line, or Enter, plays it; Escape or "Cancel" closes the dialog without a choice.
/// </summary>
public sealed class TrackChooser : Behaviour
{
    /// <summary>Lines of the list shown at once.</summary>
    public const int Rows = 8;

    /// <summary>The dialog's title.</summary>
    public const string Title = "Choose a track";

    /// <summary>Caption of the button that plays the selected track.</summary>
    public const string PlayCaption = "Play track";

    /// <summary>Caption of the button that closes the dialog without a choice.</summary>
    public const string CancelCaption = "Cancel";

    private const float PanelX = 140, PanelY = 56, PanelW = 1000, PanelH = 608;
    private const float ListX = 164, ListY = 208, ListW = 952, RowH = 42;

    private static readonly Color PanelColor = new(0.13f, 0.15f, 0.2f);
    private static readonly Color ListColor = new(0.09f, 0.1f, 0.14f);
    private static readonly Color Dim = new(0.6f, 0.64f, 0.72f);

    // Column offsets from the list's left, in reference pixels: number, name, strings, tuning, notes, why it cannot be played.
    private static readonly float[] Columns = [12, 60, 400, 510, 690, 800];

    private TrackAnswer? _answer;
    private IReadOnlyList<TrackSummary> _tracks = [];
    private RowList _list = null!;
    private Label _file = null!;
    private Button _play = null!;

    /// <summary>Whether the dialog is showing and waiting for an answer.</summary>
    public bool IsOpen => _answer is { IsDone: false };

    /// <summary>The lines of the list, one per track in the file's order.</summary>
    public IReadOnlyList<RowLine> Lines => _list.Lines;

    /// <summary>The selected track's index, or -1.</summary>
    public int SelectedIndex => _list.SelectedIndex;

    /// <summary>Builds the dialog's objects, hidden until it asks; build it after the rest of the scene so it lies on top.</summary>
    public static TrackChooser Create(string name = "TrackChooser")
    {
        var root = new GameObject(name);
        var chooser = root.AddComponent<TrackChooser>();
        chooser.Build(root);
        root.SetActive(false);
        return chooser;
    }

    /// <summary>Asks which of a file's tracks to play, with one selected; a dialog still open answers its earlier question with a cancel.</summary>
    public TrackAnswer Ask(string fileName, IReadOnlyList<TrackSummary> tracks, int selected)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(tracks);
        _answer?.Cancel();
        var answer = new TrackAnswer();
        _answer = answer;
        _tracks = tracks;
        _file.Text = EscapedText.Escape(TextFit.Cut(fileName, 120));
        GameObject.SetActive(true);
        // A line is clicked by its caption, so it must not read as any other control on the screen.
        var taken = GameObject.FindObjectsOfType<Button>().Where(b => b.Visible && b.Interactable && b.GameObject.Transform.Parent?.GameObject != _list.GameObject).Select(static b => b.Caption);
        var captions = UniqueCaptions.For([.. tracks.Select(static t => EscapedText.Escape(TextFit.Cut(t.Name, 60)))], taken,
            i => string.Create(CultureInfo.InvariantCulture, $" (track {tracks[i].Index})"));
        var lines = new RowLine[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            lines[i] = new RowLine(
                [
                    t.Index.ToString(CultureInfo.InvariantCulture),
                    captions[i],
                    t.Strings == 1 ? "1 string" : string.Create(CultureInfo.InvariantCulture, $"{t.Strings} strings"),
                    t.IsPercussion ? "drums" : TuningNames.Describe(t.Tuning),
                    t.Notes == 1 ? "1 note" : string.Create(CultureInfo.InvariantCulture, $"{t.Notes} notes"),
                    t.IsPlayable ? "" : "not playable",
                ],
                t.IsPlayable);
        }
        _list.Show(lines, selected);
        _play.Interactable = _list.SelectedIndex >= 0 && lines[_list.SelectedIndex].Enabled;
        return answer;
    }

    /// <summary>Plays the selected track, when it can be played.</summary>
    public void PlaySelected() => _list.Choose(_list.SelectedIndex);

    /// <summary>Closes the dialog without a choice.</summary>
    public void Cancel()
    {
        if (IsOpen)
            Finish(null);
    }

    protected override void Update()
    {
        var selected = _list.SelectedIndex;
        var playable = selected >= 0 && selected < _list.Lines.Count && _list.Lines[selected].Enabled;
        if (_play.Interactable != playable)
            _play.Interactable = playable;
    }

    protected override void OnKeyPressed(Key key)
    {
        if (IsOpen && key == Key.Escape)
            Cancel();
    }

    // A scene that goes while the dialog is open leaves no one waiting for ever.
    protected override void OnDisable()
    {
        _answer?.Cancel();
        _answer = null;
    }

    private void Finish(int? line)
    {
        var answer = _answer!;
        _answer = null;
        GameObject.SetActive(false);
        if (line is { } chosen)
            answer.Choose(_tracks[chosen].Index);
        else
            answer.Cancel();
    }

    private void Build(GameObject root)
    {
        DialogParts.Backdrop(root);
        DialogParts.Panel(root, "Panel", new RectF(PanelX, PanelY, PanelW, PanelH), PanelColor, 18);
        DialogParts.Text(root, "Title", Title, new RectF(PanelX + 24, PanelY + 18, 560, 44), 32);
        _file = DialogParts.Text(root, "File", "", new RectF(PanelX + 24, PanelY + 68, PanelW - 48, 30), 18);
        _file.Color = Dim;
        _file.Markup = false;
        string[] headings = ["#", "Track", "Strings", "Tuning", "Notes", ""];
        for (var c = 0; c < headings.Length; c++)
        {
            var right = c + 1 < Columns.Length ? Columns[c + 1] : ListW;
            DialogParts.Text(root, "Heading " + c, headings[c], new RectF(ListX + Columns[c], ListY - 40, right - Columns[c] - 8, 32), 17).Color = Dim;
        }
        var list = new RectF(ListX - 6, ListY - 6, ListW + 12, Rows * RowH + 12);
        DialogParts.Panel(root, "List", list, ListColor, 10);
        _list = RowList.Create(root, "Tracks", new RectF(ListX, ListY, ListW, Rows * RowH), Rows, Columns, 20, captionColumn: 1);
        _list.Listening = () => IsOpen;
        _list.Chosen = line =>
        {
            if (IsOpen)
                Finish(line);
        };

        DialogParts.Text(root, "Hint", "↑ ↓ choose · Enter play · Esc cancel", new RectF(PanelX + 24, PanelY + PanelH - 66, 420, 44), 17).Color = Dim;
        DialogParts.SmallButton(root, CancelCaption, new RectF(PanelX + PanelW - 354, PanelY + PanelH - 70, 150, 48), Cancel);
        _play = DialogParts.SmallButton(root, PlayCaption, new RectF(PanelX + PanelW - 190, PanelY + PanelH - 70, 166, 48), PlaySelected);
        _play.Background = Scenes.SceneKit.ButtonColor;
    }
}
