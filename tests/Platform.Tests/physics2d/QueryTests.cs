/*
 * Checks the 2D physics queries and trigger events against small scenes built in code. A test
 * hands TestWorld a callback that fills the scene, then calls the static Physics2D queries or
 * advances frames with Step, and compares the objects found by name. Box makes the square
 * colliders for the two query tests. The trigger test builds its own objects and reads
 * Recorder.Journal, which is static and so must be cleared before the world is made.
 */
using System.Numerics;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Physics;


public class QueryTests
{
    private static BoxCollider2D Box(string name, float x, float y, float size = 1, int layer = 0)
    {
        var obj = new GameObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(x, y, 0);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        return box;
    }

    /// <summary>
    /// A null name means that nothing may be hit. The circle rows turn on the distance from the
    /// centre at x 20: offsets of 0.3 and 0.3 give about 0.42, inside the radius of 0.5, while 0.45
    /// and 0.45 give about 0.64 and miss, though a square of the same width would contain them.
    /// </summary>
    [Theory]
    [InlineData("inside", 0.2f, 0.1f, "first")]
    [InlineData("edge counts", 0.5f, 0.5f, "first")]
    [InlineData("outside", 3f, 3f, null)]
    [InlineData("overlap: earliest created", 1.2f, 0f, "first")]
    [InlineData("only the second", 1.8f, 0f, "second")]
    [InlineData("layer 2 skipped", 5f, 0f, null)]
    [InlineData("disabled skipped", 7f, 0f, null)]
    [InlineData("destroyed skipped", 9f, 0f, null)]
    [InlineData("inactive skipped", 11f, 0f, null)]
    [InlineData("scaled by its parent", 14.4f, 0f, "scaled")]
    [InlineData("circle", 20.3f, 0.3f, "circle")]
    [InlineData("circle corner misses", 20.45f, 0.45f, null)]
    public void The_point_query_returns_the_first_live_collider_on_the_default_layers(string why, float x, float y, string? expected)
    {
        using var world = new TestWorld(() =>
        {
            Box("first", 0, 0, size: 3);
            Box("second", 2, 0);
            Box("ignored", 5, 0, layer: 2);
            Box("disabled", 7, 0).Enabled = false;
            GameObject.Destroy(Box("destroyed", 9, 0).GameObject);
            Box("inactive", 11, 0).GameObject.SetActive(false);
            var parent = new GameObject("parent");
            parent.Transform.LocalScale = new Vector3(2, 2, 1);
            parent.Transform.Position = new Vector3(14, 0, 0);
            parent.CreateChild("scaled").AddComponent<BoxCollider2D>();
            var circle = new GameObject("circle");
            circle.Transform.Position = new Vector3(20, 0, 0);
            circle.AddComponent<CircleCollider2D>().Radius = 0.5f;
        });
        var hit = Physics2D.OverlapPoint(new Vector2(x, y));
        Assert.True(expected == hit?.GameObject.Name, $"{why}: got {hit?.GameObject.Name ?? "nothing"}");
        // A ray without direction must agree with the point query, on a miss as well.
        var cast = Physics2D.Raycast(new Vector2(x, y), Vector2.Zero);
        Assert.Equal(hit, cast.Collider);
        // The mask ~0 takes in the other layers too: the box on layer 2 now shows up, while the
        // destroyed one stays gone.
        world.Step();
        if (why == "destroyed skipped")
            Assert.Null(Physics2D.OverlapPoint(new Vector2(x, y), ~0));
        if (why == "layer 2 skipped")
            Assert.Equal("ignored", Physics2D.OverlapPoint(new Vector2(x, y), ~0)?.GameObject.Name);
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_along_it_and_the_point_query_follows_moving_colliders()
    {
        BoxCollider2D near = null!;
        using var world = new TestWorld(() =>
        {
            // The farther box is created first, so taking the first match in creation order would
            // fail here.
            Box("far", 10, 0);
            near = Box("near", 4, 0);
        });
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(1, 0));
        Assert.Equal("near", hit.Collider?.GameObject.Name);
        // A box of width 1 centred on 4 has its near face at 3.5.
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(-1, 0)).Hit);
        // No frame is stepped after the move, so the queries must read the current transform.
        near.Transform.Position = new Vector3(-30, 0, 0);
        Assert.Equal("near", Physics2D.OverlapPoint(new Vector2(-30, 0))?.GameObject.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4, 0)));
    }

    [Fact]
    public void Trigger_enter_fires_once_per_entering_collider_on_both_objects()
    {
        Recorder.Journal.Clear();
        GameObject a = null!, b = null!;
        using var world = new TestWorld(() =>
        {
            var area = new GameObject("Area");
            area.AddComponent<Recorder>().Id = "area";
            area.AddComponent<BoxCollider2D>().IsTrigger = true;
            a = new GameObject("A");
            a.AddComponent<Recorder>().Id = "a";
            a.AddComponent<BoxCollider2D>();
            a.Transform.Position = new Vector3(-3, 0, 0);
            b = new GameObject("B");
            b.AddComponent<BoxCollider2D>();
            b.Transform.Position = new Vector3(3, 0, 0);
        });
        // Sixty moves of 0.1 carry A from -3 to 3, into the area and out on the far side.
        for (var i = 0; i < 60; i++)
        {
            a.Transform.Translate(new Vector3(0.1f, 0, 0));
            world.Step(seconds: 0.02);
        }
        b.Transform.Position = Vector3.Zero;
        world.Step(5, 0.02);
        // B has no Recorder, so its entry shows on the area's side alone, and staying inside for
        // five frames adds nothing.
        Assert.Equal(["area.Trigger A", "a.Trigger Area", "area.Trigger B"], Recorder.Journal.Where(static l => l.Contains("Trigger")));
    }
}
