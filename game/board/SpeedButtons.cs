using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>Marks the time button whose speed the game runs at (pause, the chosen speed or double speed): brighter, with a bar under it; the others look like any button ready to press.</summary>
public class SpeedButtons : Behaviour
{
    /// <summary>The buttons that pause, play at the chosen speed and play at double speed.</summary>
    public Button? pause, play, doubleSpeed;

    /// <summary>Background of the button in effect.</summary>
    public Color current = new(0.3f, 0.5f, 0.86f);

    /// <summary>Background of the others: the game's usual button colour, since each of them can be pressed.</summary>
    public Color other = new(0.2f, 0.32f, 0.55f);

    /// <summary>Where the bar under the button in effect is drawn; none without it.</summary>
    public Shapes? mark;

    /// <summary>Colour of the bar under the button in effect.</summary>
    public Color markColor = new(1f, 0.78f, 0.3f);

    private SpeedMode? _shown;

    protected override void Update()
    {
        var mode = PlaySpeed.Current.Mode;
        if (mode == _shown)
            return;
        _shown = mode;
        mark?.Clear();
        Show(pause, mode == SpeedMode.Paused);
        Show(play, mode == SpeedMode.Playing);
        Show(doubleSpeed, mode == SpeedMode.Double);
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
