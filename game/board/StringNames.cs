using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>Names the lanes and the fretboard's strings by the open notes of the song's tuning, once the song is read.</summary>
public class StringNames : Behaviour
{
    /// <summary>The names of the lane labels, string 1 to 6 after it.</summary>
    public const string LanePrefix = "Lane name ";

    /// <summary>The names of the fretboard's string labels, string 1 to 6 after it.</summary>
    public const string StringPrefix = "String name ";

    /// <summary>The spawner that reads the song.</summary>
    public NoteCreator? creator;

    private readonly Label?[] _labels = new Label?[2 * StringTuning.Strings];

    protected override void Awake()
    {
        if (creator != null)
            creator.TempoKnown += Show;
    }

    protected override void Start()
    {
        for (var s = 1; s <= StringTuning.Strings; s++)
        {
            _labels[s - 1] = GameObject.Find(LanePrefix + s)?.GetComponent<Label>();
            _labels[StringTuning.Strings + s - 1] = GameObject.Find(StringPrefix + s)?.GetComponent<Label>();
        }
        if (creator is { Plan: not null })
            Show(creator);
    }

    protected override void OnDestroy()
    {
        if (creator != null)
            creator.TempoKnown -= Show;
    }

    private void Show(NoteCreator song)
    {
        for (var i = 0; i < _labels.Length; i++)
            _labels[i]?.Text = StringTuning.OpenNote(i % StringTuning.Strings + 1).Name;
    }
}
