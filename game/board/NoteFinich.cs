using Fretline.Platform.Log;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Board;

/// <summary>A trigger area that logs each collider entering it and switches that collider off, so it reports once.</summary>
public class NoteFinich : Behaviour
{
    // Markers share their template's name, so the line is made again only when another name comes.
    private readonly CachedText<string> _line = new(static name => "<color=blue>MEASURE " + name + "</color>");

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        EngineLog.Write(_line.Of(other.GameObject.Name));
        other.Enabled = false;
    }
}
