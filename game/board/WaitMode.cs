using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>
/// "Wait mode": the board stops when a note (or a chord) reaches the fret line unplayed, and goes on once all of it
/// was played right. A note credits only with a strike of its own, so a note held on, or the same note played just
/// before, does not answer a repeat of it. The log says <c>Waiting: E3 (string 4, fret 2)</c> for each note waited for.
/// </summary>
public class WaitMode : Behaviour
{
    /// <summary>The button's caption, which stays the same on and off.</summary>
    public const string Caption = "Wait mode";

    /// <summary>Most notes waited for at once: a chord of six strings, twice over.</summary>
    public const int MostWaited = 12;

    /// <summary>The button, lit while wait mode is on.</summary>
    public Button? button;

    /// <summary>The button's colour while on and while off.</summary>
    public Color on = new(0.3f, 0.62f, 0.4f), off = new(0.2f, 0.32f, 0.55f);

    private readonly NoteData?[] _waited = new NoteData?[MostWaited];
    private int _count;

    /// <summary>Whether the board stands still waiting for a note.</summary>
    public bool Waiting => _count > 0;

    /// <summary>Bound to the button: turns wait mode on when off and off when on; turned off, a board that waits goes on.</summary>
    public void Toggle()
    {
        var speed = PlaySpeed.Current;
        speed.WaitMode = !speed.WaitMode;
        EngineLog.Write(speed.WaitMode ? "Wait mode: on" : "Wait mode: off");
        if (!speed.WaitMode)
            Release();
        Show();
    }

    /// <summary>A marker reached the fret line: in wait mode an unplayed note stops the board until it is played.</summary>
    internal void Reached(NoteData marker)
    {
        if (!PlaySpeed.Current.WaitMode || marker.Credited || !marker.IsLead || marker.DuePitch == null || _count >= _waited.Length)
            return;
        _waited[_count++] = marker;
        EngineLog.Write("Waiting: " + marker.NoteLabel);
        if (!PlaySpeed.Current.Held)
            PlaySpeed.Current.Hold(true);
    }

    protected override void Start() => Show();

    protected override void Update()
    {
        if (_count == 0)
            return;
        for (var i = 0; i < _count; i++)
        {
            if (_waited[i] is { } marker && !marker.Credited && !marker.GameObject.IsDestroyed)
                return;
        }
        Release();
    }

    // A board left while it waits does not stay stopped.
    protected override void OnDestroy() => Release();

    private void Release()
    {
        Array.Clear(_waited);
        _count = 0;
        if (PlaySpeed.Current.Held)
            PlaySpeed.Current.Hold(false);
    }

    private void Show() => button?.Background = PlaySpeed.Current.WaitMode ? on : off;
}
