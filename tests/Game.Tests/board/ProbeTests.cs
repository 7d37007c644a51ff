/*
 * Checks the probe that sounds a string when it is placed over the string's collider. Each test
 * moves the probe by hand, steps the world, and then reads the log, the string's audio source or
 * the probe's position. The world holds one A2 string at y = -2 and one hidden object on layer 2.
 */
using System.Numerics;
using Fretline.Game.Board;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

public sealed class ProbeTests : IDisposable
{
    private readonly TestWorld _world;
    private GameObject _probe = null!;
    private StringSound _string = null!;

    public ProbeTests()
    {
        // Shared state is reset before the world is built and again after it is disposed, so
        // nothing carries over between tests.
        BoardRig.ResetShared();
        _world = new TestWorld(() =>
        {
            _string = BoardRig.String("A2", -2);
            // It has a collider and a sound like a real string, so only its layer can keep the
            // probe from sounding it.
            var hidden = new GameObject("Hidden") { Layer = 2 };
            hidden.Transform.Position = new Vector3(0, 3, 0);
            hidden.AddComponent<BoxCollider2D>();
            hidden.AddComponent<StringSound>();
            _probe = new GameObject("RayFinger");
            _probe.Transform.Position = new Vector3(-20, -25, -7);
            _probe.AddComponent<GitarRay>();
        });
        _world.Step();
    }

    public void Dispose()
    {
        _world.Dispose();
        BoardRig.ResetShared();
    }

    private int Hits => _world.Log.Count(static l => l == "hit A2 (AudioClip)");

    [Fact]
    public void A_probe_that_stays_on_a_string_sounds_it_once_per_arrival_and_snaps_onto_it()
    {
        // Five frames on the string give one hit. The probe is pulled from y = -2.05 to the
        // string's -2, and to -7 in x and z.
        _probe.Transform.Position = new Vector3(3, -2.05f, 0);
        _world.Step(5);

        Assert.Equal(1, Hits);
        Assert.True(_string._stringSound!.IsPlaying);
        Assert.Equal(new Vector3(-7, -2, -7), _probe.Transform.Position);

        // Leaving the string for a frame makes the next placement a new arrival, hence the second
        // hit.
        _probe.Transform.Position = new Vector3(-20, -25, -7);
        _world.Step();
        _probe.Transform.Position = new Vector3(5, -2, -7);
        _world.Step(3);
        Assert.Equal(2, Hits);
    }

    [Fact]
    public void A_probe_on_no_collider_or_on_layer_2_does_nothing()
    {
        // First in front of the hidden collider, then at y = 10 where there is none. The unchanged
        // position shows that no snap took place.
        _probe.Transform.Position = new Vector3(0, 3, -7);
        _world.Step(3);
        _probe.Transform.Position = new Vector3(0, 10, -7);
        _world.Step(3);

        Assert.DoesNotContain(_world.Log, static l => l.StartsWith("hit", StringComparison.Ordinal));
        Assert.Equal(new Vector3(0, 10, -7), _probe.Transform.Position);
        Assert.False(_string._stringSound!.IsPlaying);
    }

    [Fact]
    public void The_probe_keeps_its_last_ray_along_the_objects_forward_axis()
    {
        _probe.Transform.Position = new Vector3(0, 10, -7);
        _world.Step();
        var ray = _probe.GetComponent<GitarRay>()!.ray1;
        Assert.Equal(new Vector3(0, 10, -7), ray.Origin);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
    }
}
