using System.Globalization;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>Shows the song's title and tempo once the spawner has read it.</summary>
public class SongCaption : Behaviour
{
    /// <summary>The most characters of a title the header shows; a longer one ends in "…".</summary>
    public const int MaxTitleChars = 60;

    /// <summary>The spawner that read the song.</summary>
    public NoteCreator? creator;

    /// <summary>The label that shows the title.</summary>
    public Label? label;

    protected override void Awake()
    {
        if (creator != null)
            creator.TempoKnown += Show;
    }

    // A song read in the frame the board starts is known before this component starts; a large one later.
    protected override void Start()
    {
        if (creator is { bpm: > 0 })
            Show(creator);
    }

    protected override void OnDestroy()
    {
        if (creator != null)
            creator.TempoKnown -= Show;
    }

    private void Show(NoteCreator song)
    {
        if (label == null || !(song.bpm > 0))
            return;
        var tempo = MathF.Round(60 * song.Beats / song.bpm);
        var title = song.Title.Length == 0 ? "Untitled song" : TextFit.Cut(song.Title, MaxTitleChars);
        // The title comes from the song file: it is shown as plain text, never as markup.
        label.Markup = false;
        label.Text = string.Create(CultureInfo.InvariantCulture, $"{title}  ·  {tempo} bpm");
    }
}
