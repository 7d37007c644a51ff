using Fretline.Game.Practice;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>"Octave counts": while it is on (it is off unless the player turns it on), a note played an octave or more above or below the one due is credited, by the detector and by the chord judge alike; the button is lit while on.</summary>
public class OctaveSwitch : Behaviour
{
    /// <summary>The button's caption, which stays the same on and off.</summary>
    public const string Caption = "Octave counts";

    /// <summary>The button.</summary>
    public Button? button;

    /// <summary>The button's colour while on and while off.</summary>
    public Color on = new(0.3f, 0.62f, 0.4f), off = new(0.2f, 0.32f, 0.55f);

    /// <summary>Bound to the button: turns it on when off and off when on.</summary>
    public void Toggle()
    {
        var options = JudgingOptions.Current;
        options.OctaveCounts = !options.OctaveCounts;
        EngineLog.Write(options.OctaveCounts ? "Octave counts: on" : "Octave counts: off");
        Show();
    }

    protected override void Start() => Show();

    private void Show() => button?.Background = JudgingOptions.Current.OctaveCounts ? on : off;
}
