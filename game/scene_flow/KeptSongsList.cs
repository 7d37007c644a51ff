using System.Globalization;
using Fretline.Game.Library;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.SceneFlow;

/// <summary>
/// The songs kept in the songs folder, newest first, a line each (title, artist, tuning, length, best score so far),
/// scrolled with the wheel and the keys. A click on a line, or Enter, plays the song through the picker; while the
/// picker is choosing or loading a song, the list takes no clicks or keys.
/// </summary>
public sealed class KeptSongsList : Behaviour
{
    // A title or artist from a song file is cut to what a line has room for.
    private const int MostChars = 60;

    /// <summary>Lines shown at once.</summary>
    public const int Rows = 5;

    /// <summary>The list's heading; with songs in it, their number and how to play one follow.</summary>
    public const string Heading = "Your songs";

    /// <summary>What the list says when no song is kept yet.</summary>
    public const string EmptyHint = "The Guitar Pro, MusicXML and MIDI files you open are kept here.";

    /// <summary>Column offsets from the list's left, in reference pixels: title, artist, tuning, length, best score.</summary>
    public static readonly float[] Columns = [12, 452, 712, 892, 972];

    private IReadOnlyList<KeptSong> _songs = [];
    private SongLibrary? _shelf;
    private int _version = -1;
    private RowList _list = null!;
    private Label _heading = null!;
    private Label _empty = null!;

    /// <summary>The picker that plays a chosen song; while it is busy the list waits.</summary>
    public CanvasSampleOpenFileTextMultiple? picker;

    /// <summary>The songs folder listed; unset: the library of the run.</summary>
    public SongLibrary? library;

    /// <summary>The songs listed, in the order shown.</summary>
    public IReadOnlyList<KeptSong> Songs => _songs;

    /// <summary>The lines of the list, one per song.</summary>
    public RowLine[] Lines => [.. _list.Lines];

    /// <summary>The list's lines in view.</summary>
    public RowList List => _list;

    /// <summary>Builds the list over <paramref name="area"/> (heading, column names, lines), in reference pixels.</summary>
    public static KeptSongsList Create(RectF area)
    {
        var root = new GameObject("KeptSongs");
        var kept = root.AddComponent<KeptSongsList>();
        kept.Build(root, area);
        return kept;
    }

    protected override void Start()
    {
        _shelf = library ?? SongLibrary.Current;
        Fill(_shelf);
        if (picker == null)
            return;
        // Within the frame the picker takes or ends a load, so a click that follows it finds the lines as they are.
        _list.Interactable = !picker.IsBusy;
        picker.BusyChanged += busy => _list.Interactable = !busy;
    }

    // A song kept or taken off the list meanwhile (a copy found damaged) shows at once.
    protected override void Update()
    {
        if (_shelf != null && _shelf.Version != _version)
            Fill(_shelf);
    }

    private void Fill(SongLibrary shelf)
    {
        _version = shelf.Version;
        _songs = shelf.Newest();
        var best = BestScores.Lookup;
        // A line is clicked by its title, so two songs of one title are told apart by their tracks, and none reads as another control.
        var taken = GameObject.FindObjectsOfType<Button>().Where(b => b.Visible && b.Interactable && b.GameObject.Transform.Parent?.GameObject != _list.GameObject).Select(static b => b.Caption);
        var titles = _songs.Select(static s => EscapedText.Escape(TextFit.Cut(s.Title, MostChars))).ToList();
        var captions = UniqueCaptions.For(titles, taken, i => $" ({EscapedText.Escape(_songs[i].Track)})");
        var lines = new RowLine[_songs.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            var song = _songs[i];
            var score = best(song.Key);
            lines[i] = new RowLine(
            [
                captions[i],
                EscapedText.Escape(TextFit.Cut(song.Artist, MostChars)),
                EscapedText.Escape(TuningNames.Describe(song.Tuning)),
                SongLength.Text(song.Seconds),
                score is { } percent ? string.Create(CultureInfo.InvariantCulture, $"best {percent} %") : "",
            ]);
        }
        _list.Show(lines, -1);
        _heading.Text = lines.Length == 0 ? Heading : string.Create(CultureInfo.InvariantCulture, $"{Heading} ({lines.Length}) · click one to play it");
        _empty.Text = lines.Length > 0 ? ""
            : shelf.IndexProblem is { } problem ? EscapedText.Escape($"The list of kept songs cannot be read ({problem}); the songs you open now are kept anew.")
            : EmptyHint;
    }

    private void Build(GameObject root, RectF area)
    {
        var dim = new Color(0.6f, 0.64f, 0.72f);
        _heading = DialogParts.Text(root, "Heading", Heading, new RectF(area.X + 24, area.Y + 10, 420, 30), 20);
        _heading.Color = dim;
        var listArea = new RectF(area.X + 16, area.Y + 50, area.Width - 32, area.Height - 58);
        string[] names = ["Title", "Artist", "Tuning", "Length", "Best"];
        for (var c = 1; c < names.Length; c++)
            DialogParts.Text(root, "Column " + names[c], names[c], new RectF(listArea.X + Columns[c], area.Y + 14, 160, 26), 15).Color = dim;
        _list = RowList.Create(root, "Songs", listArea, Rows, Columns, 18);
        _list.Listening = () => picker?.IsBusy != true;
        _list.Chosen = index =>
        {
            if (index < _songs.Count)
                picker?.OpenKept(_songs[index]);
        };
        _empty = DialogParts.Text(root, "Empty", "", new RectF(listArea.X + 12, listArea.Y + 40, listArea.Width - 24, 60), 16);
        _empty.Color = dim;
        _empty.Markup = false;
    }
}
