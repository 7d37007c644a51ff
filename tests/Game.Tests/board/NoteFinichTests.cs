/*
 * Checks the area that notes run into: a collider entering it is logged by its object's name and
 * then switched off. Two colliders start outside and are moved in one after the other, with ten
 * frames stepped each time so that a repeated log entry would show.
 */
using System.Numerics;
using Fretline.Game.Board;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

public sealed class NoteFinichTests
{
    [Fact]
    public void Each_collider_entering_an_area_is_logged_once_and_switched_off()
    {
        BoardRig.ResetShared();
        // Both are assigned inside the callback that fills the world, so they hold real colliders
        // only once the TestWorld has been built.
        BoxCollider2D a = null!, b = null!;
        using var world = new TestWorld(() =>
        {
            var area = new GameObject("Finish") { Layer = 2 };
            var trigger = area.AddComponent<BoxCollider2D>();
            trigger.IsTrigger = true;
            area.AddComponent<NoteFinich>();
            a = Collider("NoteMarker", new Vector3(3, 0, 0));
            b = Collider("Other", new Vector3(-3, 0, 0));
        });
        world.Step();
        a.Transform.Position = Vector3.Zero;
        world.Step(10);
        // The second collider enters off centre while the first still lies in the area, switched
        // off.
        b.Transform.Position = new Vector3(0.2f, 0, 0);
        world.Step(10);

        Assert.Single(world.Log, static l => l == "<color=blue>MEASURE NoteMarker</color>");
        Assert.Single(world.Log, static l => l == "<color=blue>MEASURE Other</color>");
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
    }

    private static BoxCollider2D Collider(string name, Vector3 at)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<BoxCollider2D>();
    }
}
