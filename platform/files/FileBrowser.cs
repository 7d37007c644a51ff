using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Platform.Files;

/// <summary>
/// The file-open dialog drawn in the window: folders and files of the extensions asked for, chosen with the mouse
/// (a click selects a line, a second click on it opens it; nothing is selected at first but the file chosen last) or the keys (arrows, Page Up/Down, Home/End,
/// Enter, Backspace, Escape). Its lines are buttons captioned with the names, so a script can click them.
/// </summary>
public sealed class FileBrowser : Behaviour, IFileDialog
{
    /// <summary>Lines of the list shown at once.</summary>
    public const int Rows = 10;

    /// <summary>Caption of the button that opens the selected line.</summary>
    public const string OpenCaption = "Open";

    /// <summary>Caption of the button that closes the dialog without a choice.</summary>
    public const string CancelCaption = "Cancel";

    /// <summary>Caption of the line that leads to the folder above.</summary>
    public const string ParentCaption = "..";

    private const int MaxPathShown = 84;
    private const float PanelX = 190, PanelY = 56, PanelW = 900, PanelH = 608;
    private const float ListX = 214, ListY = 168, ListW = 816, RowH = 40;

    private static readonly Color PanelColor = new(0.13f, 0.15f, 0.2f);
    private static readonly Color ListColor = new(0.09f, 0.1f, 0.14f);
    private static readonly Color RowColor = new(0.09f, 0.1f, 0.14f, 0);
    private static readonly Color SelectedColor = new(0.2f, 0.34f, 0.6f);
    private static readonly Color Dim = new(0.6f, 0.64f, 0.72f);
    private static readonly Color ButtonColor = new(0.2f, 0.32f, 0.55f);

    private readonly List<FileBrowserEntry> _entries = [];
    private readonly Button[] _rows = new Button[Rows];
    private readonly Image[] _icons = new Image[Rows];
    private Label _title = null!;
    private Label _filter = null!;
    private Label _path = null!;
    private Label _message = null!;
    private Image _track = null!;
    private Image _thumb = null!;
    private Button _open = null!;
    private FileDialogAnswer? _answer;
    private IReadOnlyList<string> _extensions = [];
    private int _top;
    private int _armed = -1;

    /// <summary>The folder the last dialog of the game was left in; an empty start folder opens there.</summary>
    public static string? LastDirectory
    {
        get => WorldState.Of<BrowserMemory>().LastDirectory;
        set => WorldState.Of<BrowserMemory>().LastDirectory = value;
    }

    /// <summary>The file chosen last in the run; a dialog that opens in its folder starts with it selected.</summary>
    public static string? LastFile { get; set; }

    /// <summary>The folder an empty start folder opens when no dialog has been used yet; null: the working folder.</summary>
    public string? DefaultDirectory { get; set; }

    /// <summary>Whether the dialog is showing and waiting for an answer.</summary>
    public bool IsOpen => _answer is { IsDone: false };

    /// <summary>The folder shown.</summary>
    public string Directory { get; private set; } = "";

    /// <summary>The lines of the folder shown: "..", then folders, then files, each by name.</summary>
    public IReadOnlyList<FileBrowserEntry> Entries => _entries;

    /// <summary>The selected line, or -1.</summary>
    public int SelectedIndex { get; private set; } = -1;

    /// <summary>The first line in view.</summary>
    public int TopIndex => _top;

    /// <summary>Builds the dialog's objects, hidden until a request opens it; build it after the rest of the scene so it lies on top.</summary>
    public static FileBrowser Create(string name = "FileBrowser")
    {
        var root = new GameObject(name);
        var browser = root.AddComponent<FileBrowser>();
        browser.Build(root);
        root.SetActive(false);
        return browser;
    }

    public FileDialogAnswer Open(FileDialogRequest request)
    {
        _answer?.Cancel();
        var answer = new FileDialogAnswer();
        _answer = answer;
        _extensions = request.Bare;
        _title.Text = request.Title;
        _filter.Text = _extensions.Count switch
        {
            0 => "all files",
            1 => $"*.{_extensions[0]} files",
            _ => string.Join(' ', _extensions.Select(static e => "." + e.ToLowerInvariant())),
        };
        GameObject.SetActive(true);
        Show(StartFolder(request.StartDirectory), select: LastFile);
        return answer;
    }

    /// <summary>Opens the selected line: a folder is entered, a file is chosen.</summary>
    public void Activate()
    {
        if (!IsOpen || SelectedIndex < 0 || SelectedIndex >= _entries.Count)
            return;
        var entry = _entries[SelectedIndex];
        if (!StillThere(entry))
            return;
        switch (entry.Kind)
        {
            case FileBrowserEntryKind.File:
                LastFile = entry.Path;
                Finish(entry.Path);
                break;
            case FileBrowserEntryKind.Parent:
                GoUp();
                break;
            default:
                Show(entry.Path, select: null);
                break;
        }
    }

    /// <summary>Shows the folder above, with the folder just left selected.</summary>
    public void GoUp()
    {
        var parent = System.IO.Directory.GetParent(Directory);
        if (IsOpen && parent != null)
            Show(parent.FullName, select: Directory);
    }

    /// <summary>Closes the dialog without a choice.</summary>
    public void Cancel()
    {
        if (IsOpen)
            Finish(null);
    }

    /// <summary>Selects a line and scrolls it into view.</summary>
    public void Select(int index)
    {
        if (_entries.Count == 0)
            return;
        _armed = -1;
        SelectedIndex = Math.Clamp(index, 0, _entries.Count - 1);
        _top = ListKeys.TopShowing(SelectedIndex, _top, Rows);
        Refresh();
    }

    protected internal override void OnKeyPressed(Key key)
    {
        if (!IsOpen)
            return;
        if (ListKeys.Target(key, SelectedIndex, _entries.Count, Rows) is { } target)
        {
            Select(target);
            return;
        }
        switch (key)
        {
            case Key.Enter:
                Activate();
                break;
            case Key.Right:
                if (SelectedIndex >= 0 && SelectedIndex < _entries.Count && _entries[SelectedIndex].Kind == FileBrowserEntryKind.Folder)
                    Activate();
                break;
            case Key.Left:
            case Key.Backspace:
                GoUp();
                break;
            case Key.Escape:
                Cancel();
                break;
        }
    }

    protected internal override void OnWheel(float notches)
    {
        if (IsOpen)
            Scroll(ListKeys.WheelLines(notches));
    }

    // A scene that goes while the dialog is open leaves no one waiting for ever.
    protected internal override void OnDisable()
    {
        _answer?.Cancel();
        _answer = null;
    }

    private void Finish(string? path)
    {
        LastDirectory = Directory;
        var answer = _answer!;
        _answer = null;
        GameObject.SetActive(false);
        if (path != null)
            answer.Choose(path);
        else
            answer.Cancel();
    }

    private string StartFolder(string requested)
    {
        foreach (var candidate in new[] { requested, LastDirectory, DefaultDirectory })
        {
            if (!string.IsNullOrEmpty(candidate) && System.IO.Directory.Exists(candidate))
                return candidate;
        }
        return Environment.CurrentDirectory;
    }

    // A folder that is gone (removed while its list was shown) gives way to the nearest folder above it that is there.
    private void Show(string folder, string? select, string? note = null)
    {
        var full = Path.GetFullPath(folder);
        Directory = FileBrowserListing.NearestExisting(full);
        if (Directory != full)
            note = $"{full} is no longer there; this is the nearest folder that is";
        var message = FileBrowserListing.Read(Directory, _extensions, _entries);
        _message.Text = note ?? message;
        SelectedIndex = -1;
        _armed = -1;
        _top = 0;
        var chosen = select == null ? -1 : _entries.FindIndex(e => e.Path == select);
        if (chosen >= 0)
            Select(chosen);
        Refresh();
    }

    // A list shown for a while may no longer be true: the folder or the line chosen may have gone.
    private bool StillThere(FileBrowserEntry? entry)
    {
        if (!System.IO.Directory.Exists(Directory))
        {
            Show(Directory, select: null);
            return false;
        }
        if (entry is { Kind: FileBrowserEntryKind.File } file && !File.Exists(file.Path))
        {
            Show(Directory, select: null, note: $"{file.Caption} is no longer there");
            return false;
        }
        if (entry is { Kind: FileBrowserEntryKind.Folder } folder && !System.IO.Directory.Exists(folder.Path))
        {
            Show(Directory, select: null, note: $"{folder.Caption} is no longer there");
            return false;
        }
        return true;
    }

    private void Scroll(int lines)
    {
        _top = ListKeys.Scrolled(_top, lines, _entries.Count, Rows);
        Refresh();
    }

    private void RowClicked(int row)
    {
        var index = _top + row;
        if (!IsOpen || index >= _entries.Count)
            return;
        // Only a line that a click selected opens on the next click: one chosen before, by the keys or
        // as the file opened last, takes a click to select like any other.
        if (index == SelectedIndex && index == _armed)
        {
            Activate();
            return;
        }
        Select(index);
        _armed = index;
    }

    private void Refresh()
    {
        var shown = EscapedText.Escape(Directory);
        _path.Text = shown.Length <= MaxPathShown ? shown : "…" + shown[^(MaxPathShown - 1)..];
        for (var i = 0; i < Rows; i++)
        {
            var index = _top + i;
            var row = _rows[i];
            row.GameObject.SetActive(index < _entries.Count);
            if (index >= _entries.Count)
                continue;
            var entry = _entries[index];
            row.CaptionLabel!.Text = entry.Caption;
            row.Background = index == SelectedIndex ? SelectedColor : RowColor;
            _icons[i].Sprite = FileBrowserIcons.For(entry.Kind);
        }
        var scrolls = _entries.Count > Rows;
        _track.GameObject.SetActive(scrolls);
        if (scrolls)
            _thumb.Rect = ListKeys.Thumb(_track.Rect, _top, _entries.Count, Rows);
        _open.Interactable = SelectedIndex >= 0 && SelectedIndex < _entries.Count;
    }

    private void Build(GameObject root)
    {
        DialogParts.Backdrop(root);
        DialogParts.Panel(root, "Panel", new RectF(PanelX, PanelY, PanelW, PanelH), PanelColor, 18);
        _title = DialogParts.Text(root, "Title", "", new RectF(PanelX + 24, PanelY + 18, 560, 44), 32);
        // Wide enough for a row of extensions beside the short title.
        _filter = DialogParts.Text(root, "Filter", "", new RectF(PanelX + 224, PanelY + 22, PanelW - 248, 40), 18, TextAlign.Right);
        _filter.Color = Dim;
        _path = DialogParts.Text(root, "Path", "", new RectF(PanelX + 24, PanelY + 70, PanelW - 48, 30), 18);
        _path.Color = Dim;
        _path.Markup = false;

        var list = new RectF(ListX - 6, ListY - 6, ListW + 52, Rows * RowH + 12);
        DialogParts.Panel(root, "List", list, ListColor, 10);
        for (var i = 0; i < Rows; i++)
        {
            var row = i;
            var obj = root.CreateChild($"Row {i}");
            var button = obj.AddComponent<Button>();
            button.Rect = new RectF(ListX, ListY + i * RowH, ListW, RowH - 4);
            button.Background = RowColor;
            var caption = obj.AddComponent<Label>();
            caption.Rect = new RectF(ListX + 52, ListY + i * RowH, ListW - 60, RowH - 4);
            caption.FontSize = 22;
            caption.Markup = false;
            button.CaptionLabel = caption;
            button.OnClick.AddListener(() => RowClicked(row));
            _icons[i] = DialogParts.Picture(obj, "Icon", new RectF(ListX + 8, ListY + i * RowH + 2, FileBrowserIcons.Width, FileBrowserIcons.Height), Color.White);
            _rows[i] = button;
        }
        _message = DialogParts.Text(root, "Message", "", new RectF(ListX, ListY + RowH * 2, ListW, RowH), 20, TextAlign.Center);
        _message.Color = Dim;
        _message.Markup = false;

        var trackRect = new RectF(ListX + ListW + 12, ListY + 36, 28, Rows * RowH - 76);
        _track = DialogParts.Picture(root, "Track", trackRect, new Color(0.16f, 0.18f, 0.24f));
        _thumb = DialogParts.Picture(_track.GameObject, "Thumb", trackRect, new Color(0.45f, 0.5f, 0.62f));
        DialogParts.SmallButton(_track.GameObject, "▲", new RectF(trackRect.X, ListY, 28, 30), () => Scroll(-(Rows - 1)));
        DialogParts.SmallButton(_track.GameObject, "▼", new RectF(trackRect.X, ListY + Rows * RowH - 34, 28, 30), () => Scroll(Rows - 1));

        var hint = DialogParts.Text(root, "Hint", "↑ ↓ choose · Enter open · Backspace folder up · Esc cancel", new RectF(PanelX + 24, PanelY + PanelH - 66, 520, 44), 17);
        hint.Color = Dim;
        var cancel = DialogParts.SmallButton(root, CancelCaption, new RectF(PanelX + PanelW - 314, PanelY + PanelH - 70, 136, 48), Cancel);
        cancel.Background = DialogParts.QuietButton;
        _open = DialogParts.SmallButton(root, OpenCaption, new RectF(PanelX + PanelW - 160, PanelY + PanelH - 70, 136, 48), Activate);
        _open.Background = ButtonColor;
    }
}
