using Fretline.Game.PitchInput;
using Fretline.Game.Tuner;
using Fretline.Platform.Music;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>A small readout of the note the listening chain heard last.</summary>
public class HeardNote : Behaviour
{
    /// <summary>The readout before any note was heard.</summary>
    public const string NothingText = "Heard: —";

    /// <summary>The detector whose note is shown.</summary>
    public PitchDetection? detector;

    /// <summary>The label that shows the note.</summary>
    public Label? label;

    private readonly CachedText<Pitch?> _text = new(static heard =>
        heard is { } note && NoteFreqency.IndexOf(note) >= 0 ? "Heard: " + note.Name : NothingText);

    protected override void Start() => Show();

    protected override void Update() => Show();

    private void Show() => _text.Show(label, detector?.Heard);
}
