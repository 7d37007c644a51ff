using Fretline.Game.Practice;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>"Speed −" and "Speed +": the board's speed from 40 to 150 % of the song's tempo in steps of 5 %, shown as "Speed 75 %"; a paused board stays paused at the new speed until "Play".</summary>
public class SpeedControl : Behaviour
{
    /// <summary>Caption of the button that slows the board down.</summary>
    public const string SlowerCaption = "Speed −";

    /// <summary>Caption of the button that speeds the board up.</summary>
    public const string FasterCaption = "Speed +";

    /// <summary>Shows the chosen speed.</summary>
    public Label? label;

    /// <summary>The two buttons, each dimmed at its end of the range.</summary>
    public Button? slower, faster;

    private readonly CachedText<int> _caption = new(SpeedSteps.Caption);
    private int _shown = -1;

    /// <summary>Bound to "Speed −": one step slower, down to 40 %.</summary>
    public void Slower() => Choose(SpeedSteps.Slower(PlaySpeed.Current.Percent));

    /// <summary>Bound to "Speed +": one step faster, up to 150 %.</summary>
    public void Faster() => Choose(SpeedSteps.Faster(PlaySpeed.Current.Percent));

    // Before anything of the board starts, so the first frame already runs at the chosen speed.
    protected override void Awake() => PlaySpeed.Current.StartBoard();

    protected override void Start() => Show();

    // The trainer and a loop asked for on the Progress page choose speeds too.
    protected override void Update() => Show();

    private static void Choose(int percent) => PlaySpeed.Current.Choose(percent);

    private void Show()
    {
        var percent = PlaySpeed.Current.Percent;
        if (percent == _shown)
            return;
        _shown = percent;
        _caption.Show(label, percent);
        slower?.Interactable = percent > SpeedSteps.MinPercent;
        faster?.Interactable = percent < SpeedSteps.MaxPercent;
    }
}
