using Fretline.Game.Tuner;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>A small readout of the note the tuner heard last.</summary>
public class HeardNote : Behaviour
{
    /// <summary>The readout before any note was heard.</summary>
    public const string NothingText = "Heard: —";

    private static readonly string[] Texts = [.. Enumerable.Range(0, 68).Select(static k => "Heard: " + NoteFreqency._scienceNotation[k])];

    /// <summary>The label that shows the note.</summary>
    public Label? label;

    private BasicUsage.Note? _shown;

    protected override void Start() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        BasicUsage.Note? heard = BasicUsage.gameNoteDetected ? BasicUsage.GamePitch : null;
        if (heard == _shown && label != null && label.Text.Length > 0)
            return;
        _shown = heard;
        label?.Text = heard is { } note && (int)note is >= 0 and < 68 ? Texts[(int)note] : NothingText;
    }
}
