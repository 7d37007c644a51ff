using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.SceneFlow;

/// <summary>
/// A list of lines in columns, a few of them in view: the wheel scrolls it, the arrows, Page Up/Down and Home/End move
/// the selection, Enter or a click on a line chooses it. Each line is a button captioned with its first column, so a
/// script clicks a line by that text.
/// </summary>
public sealed class RowList : Behaviour
{
    private static readonly Color RowColor = new(0.09f, 0.1f, 0.14f, 0);
    private static readonly Color SelectedColor = new(0.2f, 0.34f, 0.6f);
    private static readonly Color TextColor = new(0.92f, 0.93f, 0.96f);
    private static readonly Color OffColor = new(0.5f, 0.53f, 0.6f);

    private Button[] _rows = [];
    private Label[][] _cells = [];
    private Image _track = null!;
    private Image _thumb = null!;
    private IReadOnlyList<RowLine> _lines = [];
    private int _top;
    private bool _interactable = true;

    /// <summary>Whether keys and the wheel are for this list now; unset: whenever it is shown.</summary>
    public Func<bool>? Listening { get; set; }

    /// <summary>Whether the lines take clicks; while false none does, whatever its own <see cref="RowLine.Enabled"/>.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            Refresh();
        }
    }

    /// <summary>Called with a line's index when the player chooses it.</summary>
    public Action<int>? Chosen { get; set; }

    /// <summary>The lines shown.</summary>
    public IReadOnlyList<RowLine> Lines => _lines;

    /// <summary>The selected line, or -1.</summary>
    public int SelectedIndex { get; private set; } = -1;

    /// <summary>The first line in view.</summary>
    public int TopIndex => _top;

    /// <summary>Lines in view at once.</summary>
    public int Rows => _rows.Length;

    /// <summary>Builds a list of <paramref name="rows"/> lines in view over <paramref name="area"/>, its columns starting at the given offsets from the left, in reference pixels; the column <paramref name="captionColumn"/> captions the lines.</summary>
    public static RowList Create(GameObject parent, string name, RectF area, int rows, float[] columns, float fontSize, int captionColumn = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(columns);
        var root = parent.CreateChild(name);
        var list = root.AddComponent<RowList>();
        list.Build(root, area, rows, columns, fontSize, captionColumn);
        return list;
    }

    /// <summary>Shows these lines with one selected (-1: none) and in view.</summary>
    public void Show(IReadOnlyList<RowLine> lines, int selected)
    {
        ArgumentNullException.ThrowIfNull(lines);
        _lines = lines;
        _top = 0;
        SelectedIndex = -1;
        if (selected >= 0 && selected < lines.Count)
            Select(selected);
        Refresh();
    }

    /// <summary>Selects a line and scrolls it into view.</summary>
    public void Select(int index)
    {
        if (_lines.Count == 0)
            return;
        SelectedIndex = Math.Clamp(index, 0, _lines.Count - 1);
        _top = ListKeys.TopShowing(SelectedIndex, _top, Rows);
        Refresh();
    }

    /// <summary>Scrolls by a number of lines, down for more than 0.</summary>
    public void Scroll(int lines)
    {
        _top = ListKeys.Scrolled(_top, lines, _lines.Count, Rows);
        Refresh();
    }

    /// <summary>Chooses a line, when it can be chosen.</summary>
    public void Choose(int index)
    {
        if (_interactable && index >= 0 && index < _lines.Count && _lines[index].Enabled)
            Chosen?.Invoke(index);
    }

    protected override void OnKeyPressed(Key key)
    {
        if (!Listens())
            return;
        if (ListKeys.Target(key, SelectedIndex, _lines.Count, Rows) is { } target)
            Select(target);
        else if (key == Key.Enter)
            Choose(SelectedIndex);
    }

    protected override void OnWheel(float notches)
    {
        if (Listens())
            Scroll(ListKeys.WheelLines(notches));
    }

    private bool Listens() => Listening?.Invoke() ?? true;

    private void Refresh()
    {
        for (var i = 0; i < _rows.Length; i++)
        {
            var index = _top + i;
            var shown = index < _lines.Count;
            _rows[i].GameObject.SetActive(shown);
            if (!shown)
                continue;
            var line = _lines[index];
            _rows[i].Interactable = _interactable && line.Enabled;
            _rows[i].Background = index == SelectedIndex ? SelectedColor : RowColor;
            for (var c = 0; c < _cells[i].Length; c++)
            {
                _cells[i][c].Text = c < line.Cells.Count ? line.Cells[c] : "";
                _cells[i][c].Color = line.Enabled ? TextColor : OffColor;
            }
        }
        var scrolls = _lines.Count > Rows;
        _track.GameObject.SetActive(scrolls);
        if (scrolls)
            _thumb.Rect = ListKeys.Thumb(_track.Rect, _top, _lines.Count, Rows);
    }

    private void Build(GameObject root, RectF area, int rows, float[] columns, float fontSize, int captionColumn)
    {
        var rowHeight = area.Height / rows;
        var width = area.Width - 20;
        _rows = new Button[rows];
        _cells = new Label[rows][];
        for (var i = 0; i < rows; i++)
        {
            var row = i;
            var obj = root.CreateChild($"Line {i}");
            var y = area.Y + i * rowHeight;
            var button = obj.AddComponent<Button>();
            button.Rect = new RectF(area.X, y, width, rowHeight - 4);
            button.Background = RowColor;
            button.OnClick.AddListener(() => Choose(_top + row));
            _cells[i] = new Label[columns.Length];
            for (var c = 0; c < columns.Length; c++)
            {
                var right = c + 1 < columns.Length ? columns[c + 1] : width;
                var cell = (c == captionColumn ? obj : obj.CreateChild($"Column {c}")).AddComponent<Label>();
                cell.Rect = new RectF(area.X + columns[c], y, right - columns[c] - 8, rowHeight - 4);
                cell.FontSize = fontSize;
                // The texts come from song files: their markup is no markup of ours.
                cell.Markup = false;
                _cells[i][c] = cell;
            }
            button.CaptionLabel = _cells[i][captionColumn];
            _rows[i] = button;
        }
        var trackRect = new RectF(area.X + area.Width - 12, area.Y, 10, area.Height - 4);
        _track = root.CreateChild("Track").AddComponent<Image>();
        _track.Rect = trackRect;
        _track.Color = new Color(0.16f, 0.18f, 0.24f);
        _thumb = _track.GameObject.CreateChild("Thumb").AddComponent<Image>();
        _thumb.Rect = trackRect;
        _thumb.Color = new Color(0.45f, 0.5f, 0.62f);
        Refresh();
    }
}
