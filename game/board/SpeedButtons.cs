using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>Marks the time button whose speed the game runs at: pause, normal or double speed.</summary>
public class SpeedButtons : Behaviour
{
    /// <summary>The buttons for a time scale of 0, 1 and 2.</summary>
    public Button? pause, play, doubleSpeed;

    /// <summary>Background of the button in effect.</summary>
    public Color current = new(0.2f, 0.32f, 0.55f);

    /// <summary>Background of the others.</summary>
    public Color other = new(0.24f, 0.28f, 0.36f);

    private float _shown = float.NaN;

    protected override void Update()
    {
        var scale = Time.TimeScale;
        if (scale == _shown)
            return;
        _shown = scale;
        pause?.Background = scale == 0 ? current : other;
        play?.Background = scale == 1 ? current : other;
        doubleSpeed?.Background = scale == 2 ? current : other;
    }
}
