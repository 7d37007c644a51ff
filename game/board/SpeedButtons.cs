using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>Marks the time button whose speed the game runs at (pause, normal or double speed): brighter, with a bar under it; the others look like any button ready to press.</summary>
public class SpeedButtons : Behaviour
{
    /// <summary>The buttons for a time scale of 0, 1 and 2.</summary>
    public Button? pause, play, doubleSpeed;

    /// <summary>Background of the button in effect.</summary>
    public Color current = new(0.3f, 0.5f, 0.86f);

    /// <summary>Background of the others: the game's usual button colour, since each of them can be pressed.</summary>
    public Color other = new(0.2f, 0.32f, 0.55f);

    /// <summary>Where the bar under the button in effect is drawn; none without it.</summary>
    public Shapes? mark;

    /// <summary>Colour of the bar under the button in effect.</summary>
    public Color markColor = new(1f, 0.78f, 0.3f);

    private float _shown = float.NaN;

    protected override void Update()
    {
        var scale = Time.TimeScale;
        if (scale == _shown)
            return;
        _shown = scale;
        mark?.Clear();
        Show(pause, scale == 0);
        Show(play, scale == 1);
        Show(doubleSpeed, scale == 2);
    }

    private void Show(Button? button, bool inEffect)
    {
        if (button == null)
            return;
        button.Background = inEffect ? current : other;
        if (inEffect && mark != null)
        {
            var r = button.Rect;
            mark.FillRect(new RectF(r.X + 10, r.Y + r.Height + 3, r.Width - 20, 4), markColor);
        }
    }
}
