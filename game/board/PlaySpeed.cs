using Fretline.Game.Practice;
using Fretline.Platform.Engine;

namespace Fretline.Game.Board;

/// <summary>
/// The board's speed as the player set it in this run: the chosen speed in % of the song's tempo, whether the board
/// is paused or at double speed, and whether wait mode holds it until a note is played. Together they are the game's
/// time scale, which moves the markers, beats, count-in and judging windows; the strings' sounds run on real time
/// and keep their pitch.
/// </summary>
public sealed class PlaySpeed
{
    /// <summary>The speed of this game.</summary>
    public static PlaySpeed Current => EngineState.Of<PlaySpeed>();

    /// <summary>The chosen speed, in % of the song's tempo (100 unless the player chose another).</summary>
    public int Percent { get; private set; } = SpeedSteps.FullPercent;

    /// <summary>Paused, at the chosen speed or at double speed.</summary>
    public SpeedMode Mode { get; private set; } = SpeedMode.Playing;

    /// <summary>Whether wait mode is on: the board stops at each note reaching the line unplayed (off unless the player or --wait turns it on).</summary>
    public bool WaitMode { get; set; }

    /// <summary>Whether wait mode holds the board still until the note at the line is played.</summary>
    public bool Held { get; private set; }

    /// <summary>The time scale all of it gives: 0 while paused or held, 2 at double speed, else the chosen speed's.</summary>
    public float Scale => Held || Mode == SpeedMode.Paused ? 0 : Mode == SpeedMode.Double ? 2 : SpeedSteps.Scale(Percent);

    /// <summary>Chooses a speed in % (snapped to the board's steps) and puts it in effect.</summary>
    public void Choose(int percent)
    {
        Percent = SpeedSteps.Snap(percent);
        Apply();
    }

    /// <summary>Sets the speed a board starts at, in % (snapped to the board's steps), before any board runs.</summary>
    public void Preset(int percent) => Percent = SpeedSteps.Snap(percent);

    /// <summary>Pauses, plays at the chosen speed or plays at double speed.</summary>
    public void Set(SpeedMode mode)
    {
        Mode = mode;
        Apply();
    }

    /// <summary>Holds the board still (wait mode) or lets it go on.</summary>
    public void Hold(bool held)
    {
        Held = held;
        Apply();
    }

    /// <summary>Puts the speed in effect as the game's time scale.</summary>
    public void Apply() => Time.TimeScale = Scale;

    /// <summary>
    /// A board starts at the chosen speed, held by nothing: a scene load leaves normal speed, and that becomes the
    /// chosen speed; a pause or double speed set before the board started stays.
    /// </summary>
    public void StartBoard()
    {
        Held = false;
        var scale = Time.TimeScale;
        Mode = scale == 0 ? SpeedMode.Paused : scale == 2 ? SpeedMode.Double : SpeedMode.Playing;
        Apply();
    }
}
