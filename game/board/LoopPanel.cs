using System.Globalization;
using Fretline.Game.PitchInput;
using Fretline.Game.Practice;
using Fretline.Game.SceneFlow;
using Fretline.Game.Score;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>
/// "Loop" opens a strip of the song's measures, numbered from 1 in playing order, and its sections: a click on the
/// first and then the last measure, or on a section, loops those measures, each pass with a count-in; "Loop off"
/// plays the whole song again. The board starts over with the loop, listening on if it was.
/// </summary>
public class LoopPanel : Behaviour
{
    /// <summary>Caption of the button that opens and closes the strip.</summary>
    public const string LoopCaption = "Loop";

    /// <summary>Caption of the button that ends the loop.</summary>
    public const string OffCaption = "Loop off";

    /// <summary>Captions of the buttons that show the measures before and after the ones on show.</summary>
    public const string EarlierCaption = "◀ Earlier measures", LaterCaption = "Later measures ▶";

    /// <summary>What the strip asks of the player first.</summary>
    public const string ChooseText = "Click the first and then the last measure to loop, or a section.";

    /// <summary>The spawner whose song is looped.</summary>
    public NoteCreator? creator;

    /// <summary>The listening chain, which listens on after the board starts over.</summary>
    public PitchDetection? detector;

    /// <summary>The strip, shown while it is open.</summary>
    public GameObject? panel;

    /// <summary>Ends the loop; pressed only while one plays.</summary>
    public Button? offButton;

    /// <summary>One button per measure on show; a song of more measures shows them a strip's worth at a time.</summary>
    public Button[] cells = [];

    /// <summary>One button per section, as many as there is room for.</summary>
    public Button[] sections = [];

    /// <summary>The buttons to the strip's earlier and later measures.</summary>
    public Button? earlier, later;

    /// <summary>Says what to click and what was chosen.</summary>
    public Label? hint;

    /// <summary>Names the loop playing, beside the buttons.</summary>
    public Label? status;

    /// <summary>Colour of a measure cell, of one with no notes, of one in the loop and of the first measure chosen.</summary>
    public Color cellColor = new(0.2f, 0.32f, 0.55f), emptyColor = new(0.16f, 0.18f, 0.24f), loopColor = new(0.85f, 0.6f, 0.2f), chosenColor = new(0.35f, 0.75f, 0.45f);

    private LoopSection[] _sections = [];
    private int _page;
    private int _first;

    /// <summary>Whether the strip is open.</summary>
    public bool IsOpen => panel?.ActiveSelf == true;

    /// <summary>The song's sections in playing order: each named measure begins one, which runs to the next or the end.</summary>
    public static LoopSection[] SectionsOf(IReadOnlyList<PlannedMeasure> measures)
    {
        ArgumentNullException.ThrowIfNull(measures);
        var found = new List<LoopSection>();
        for (var i = 0; i < measures.Count; i++)
        {
            if (measures[i].Section is not { } name)
                continue;
            var end = i + 1;
            while (end < measures.Count && measures[end].Section == null)
                end++;
            found.Add(new LoopSection(name, new LoopRange(i + 1, end)));
        }
        return [.. found];
    }

    /// <summary>Bound to "Loop": opens the strip, or closes it.</summary>
    public void Toggle()
    {
        if (panel == null)
            return;
        if (IsOpen)
        {
            panel.SetActive(false);
            return;
        }
        var plan = creator?.Plan;
        if (plan == null || plan.Measures.Count == 0)
            return;
        _first = 0;
        _page = BoardLoop.Current.Range is { } range && Playing ? (range.First - 1) / Math.Max(1, cells.Length) : 0;
        panel.SetActive(true);
        Fill(plan);
    }

    /// <summary>Bound to "Loop off": the whole song, from its start.</summary>
    public void Off()
    {
        if (!Playing)
            return;
        BoardLoop.Current.Off();
        StartOver();
    }

    /// <summary>Bound to a measure cell: the first click chooses where the loop starts, the second where it ends.</summary>
    public void Cell(int index)
    {
        var measure = _page * cells.Length + index + 1;
        if (creator?.Plan is not { } plan || measure > plan.Measures.Count)
            return;
        if (_first == 0)
        {
            _first = measure;
            hint?.Text = string.Create(CultureInfo.InvariantCulture, $"From measure {measure}: now click the last measure of the loop.");
            Fill(plan);
            return;
        }
        Loop(new LoopRange(Math.Min(_first, measure), Math.Max(_first, measure)));
    }

    /// <summary>Bound to a section's button: loops its measures.</summary>
    public void Section(int index)
    {
        if (index < _sections.Length)
            Loop(_sections[index].Measures);
    }

    /// <summary>Bound to the page buttons: the strip's measures before (-1) or after (+1) those on show.</summary>
    public void Page(int by)
    {
        if (creator?.Plan is not { } plan || cells.Length == 0)
            return;
        var pages = (plan.Measures.Count + cells.Length - 1) / cells.Length;
        _page = Math.Clamp(_page + by, 0, Math.Max(0, pages - 1));
        Fill(plan);
    }

    protected override void Start()
    {
        panel?.SetActive(false);
        var loops = BoardLoop.Current;
        if (loops.ListenOnStart)
        {
            loops.ListenOnStart = false;
            if (detector is { Listening: false })
                detector.StartButton();
        }
        ShowState();
        if (creator != null)
            creator.TempoKnown += _ => ShowState();
    }

    // Whether the board plays a loop now.
    private bool Playing => creator?.Schedule?.Looping == true;

    private void ShowState()
    {
        offButton?.Interactable = Playing;
        status?.Text = creator?.Schedule?.Loop is { } loop ? "Looping " + loop : "";
    }

    private void Loop(LoopRange range)
    {
        if (creator == null)
            return;
        BoardLoop.Current.Ask(range, creator.Song.Hash);
        StartOver();
    }

    // The board starts over with the loop asked for, listening on if it listened.
    private void StartOver()
    {
        BoardLoop.Current.ListenOnStart = detector?.Listening == true;
        panel?.SetActive(false);
        SceneLoad.Relative(0);
    }

    private void Fill(SongPlan plan)
    {
        var measures = plan.Measures;
        var loop = Playing ? BoardLoop.Current.Range : null;
        for (var i = 0; i < cells.Length; i++)
        {
            var measure = _page * cells.Length + i + 1;
            var cell = cells[i];
            var shown = measure <= measures.Count;
            cell.GameObject.SetActive(shown);
            if (!shown)
                continue;
            cell.CaptionLabel?.Text = measure.ToString(CultureInfo.InvariantCulture);
            cell.Background = measure == _first ? chosenColor
                : loop is { } l && measure >= l.First && measure <= l.Last ? loopColor
                : plan.Notes(measures[measure - 1].Id).Length == 0 ? emptyColor
                : cellColor;
        }
        var pages = cells.Length == 0 ? 1 : (measures.Count + cells.Length - 1) / cells.Length;
        earlier?.GameObject.SetActive(pages > 1);
        later?.GameObject.SetActive(pages > 1);
        earlier?.Interactable = _page > 0;
        later?.Interactable = _page < pages - 1;
        _sections = SectionsOf(measures);
        var names = new string[Math.Min(_sections.Length, sections.Length)];
        for (var i = 0; i < names.Length; i++)
            names[i] = TextFit.Cut(_sections[i].Name, 18);
        var captions = UniqueCaptions.For(names, TakenCaptions(), i => string.Create(CultureInfo.InvariantCulture, $" ({_sections[i].Measures.First})"));
        for (var i = 0; i < sections.Length; i++)
        {
            sections[i].GameObject.SetActive(i < captions.Length);
            if (i < captions.Length)
                sections[i].CaptionLabel?.Text = captions[i];
        }
        if (_first == 0)
            hint?.Text = loop is { } playing ? $"{ChooseText} Looping {playing} now." : ChooseText;
    }

    // Captions of the board's other buttons, which a section's caption must not repeat.
    private IEnumerable<string> TakenCaptions()
    {
        foreach (var button in GameObject.FindObjectsOfType<Button>())
        {
            if (Array.IndexOf(sections, button) < 0 && button.Visible)
                yield return button.Caption;
        }
    }
}
