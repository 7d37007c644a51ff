using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Tuner;

/// <summary>Names the open string that the string marker stands on, so the player (and a script) can read it as text.</summary>
public class MarkedString : Behaviour
{
    private const float Reach = 0.05f;

    private static readonly string[] Captions = ["On string: E2", "On string: A2", "On string: D3", "On string: G3", "On string: B3", "On string: E4"];

    /// <summary>Caption while the marker is on no string.</summary>
    public const string NoneCaption = "On string: none";

    /// <summary>The string marker.</summary>
    public GameObject? marker;

    /// <summary>The six string names, low E first, at the marker's places.</summary>
    public GameObject[] strings = [];

    /// <summary>The label that names the marked string.</summary>
    public Label? caption;

    protected override void Update()
    {
        if (marker == null || caption == null)
            return;
        var x = marker.Transform.Position.X;
        var text = NoneCaption;
        for (var i = 0; i < strings.Length && i < Captions.Length; i++)
        {
            if (MathF.Abs(strings[i].Transform.Position.X - x) < Reach)
            {
                text = Captions[i];
                break;
            }
        }
        caption.Text = text;
    }
}
