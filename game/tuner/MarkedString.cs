using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Tuner;

/// <summary>Names the open string that the tuner marked last, so the player (and a script) can read it as text.</summary>
public class MarkedString : Behaviour
{
    /// <summary>Caption while the marker is on no string.</summary>
    public const string NoneCaption = "On string: none";

    private const string Prefix = "On string: ";

    // The caption is rebuilt only when the marked string changes, so frames allocate nothing.
    private OpenString? _shown;
    private bool _named;

    /// <summary>The tuner whose string match is named.</summary>
    public NoteFreqency? tuner;

    /// <summary>The label that names the marked string.</summary>
    public Label? caption;

    protected override void Update()
    {
        if (tuner == null || caption == null)
            return;
        var marked = tuner.MarkedString;
        if (_named && marked == _shown)
            return;
        _named = true;
        _shown = marked;
        caption.Text = marked is { } open ? Prefix + open.Name : NoneCaption;
    }
}
