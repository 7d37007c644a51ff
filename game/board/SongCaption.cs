using System.Globalization;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>Shows the song's title and tempo once the spawner has read it.</summary>
public class SongCaption : Behaviour
{
    /// <summary>The spawner that read the song.</summary>
    public NoteCreator? creator;

    /// <summary>The label that shows the title.</summary>
    public Label? label;

    protected override void Start()
    {
        if (creator == null || label == null || !(creator.bpm > 0))
            return;
        var tempo = MathF.Round(60 * creator.Beats / creator.bpm);
        var title = creator.Title.Length == 0 ? "Untitled song" : creator.Title;
        // The title comes from the song file: it is shown as plain text, never as markup.
        label.Markup = false;
        label.Text = string.Create(CultureInfo.InvariantCulture, $"{title}  ·  {tempo} bpm");
    }
}
