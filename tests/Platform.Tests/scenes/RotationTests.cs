/*
 * Pins down the conventions for rotations and transforms: the order of Euler angles,
 * interpolation, the winding of projected quads and the parent chain. Expected values are worked
 * out by hand, and Near compares vectors by distance because the trigonometry leaves small
 * rounding errors.
 */
using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Scenes;

public class RotationTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = Rotation.Euler(0, 180, 90);
        var h = MathF.Sqrt(0.5f);
        Assert.Equal(h, q.X, 5);
        Assert.Equal(h, q.Y, 5);
        Assert.Equal(0, q.Z, 5);
        Assert.Equal(0, q.W, 5);
        // The z turn takes +x to +y, which lies on the y axis and so survives the half turn; +y
        // goes to -x and then to +x.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, q));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitY, q));

        // z first, then x: +y turned by z 90 lies on -x, which x 90 leaves alone.
        Near(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitY, Rotation.Euler(90, 0, 90)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void Lerp_between_rotations_is_normalised_and_takes_the_short_arc(float t, float degrees)
    {
        var q = Rotation.Lerp(Rotation.Euler(0, 0, 0), Rotation.Euler(0, 0, 90), t);
        // Halfway, a plain average of the two quaternions would have a length of about 0.92, so
        // this fails unless the result is normalised.
        Assert.Equal(1, q.Length(), 5);
        var axis = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(degrees, MathF.Atan2(axis.Y, axis.X) * 180 / MathF.PI, 3);

        // -q is the same rotation as q: the halfway point of 10 and 350 degrees is 0, not 180.
        var minusTen = Rotation.Euler(0, 0, 350);
        var shortArc = Rotation.Lerp(Rotation.Euler(0, 0, 10), Quaternion.Negate(minusTen), 0.5f);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, shortArc));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0f, 180f, 0f, true)]
    [InlineData(0f, 180f, 90f, true)]
    [InlineData(0f, 0f, 90f, false)]
    public void The_renderer_projects_a_quad_through_the_world_matrix_so_a_half_turn_about_y_mirrors(float x, float y, float z, bool mirrored)
    {
        var world = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(x, y, z)) * Matrix4x4.CreateTranslation(3, 1, -7);
        var (p0, p1, _, p3) = DrawList.ProjectQuad(world, new Vector2(1, 1));
        var right = p1 - p0;
        var up = p3 - p0;
        // The sign gives the winding: unturned, right is (2, 0) and up is (0, 1), so cross is 2; a
        // half turn about y flips right and makes it -2.
        var cross = right.X * up.Y - right.Y * up.X;
        Assert.Equal(mirrored, cross < 0);
        Assert.Equal(2, right.Length(), 4);
        // The fourth corner is rebuilt as p1 + p3 - p0, so the mean of the four is the quad's
        // centre, which only the translation moves.
        Assert.Equal(new Vector2(3, 1), (p0 + p1 + p3 + (p1 + p3 - p0)) / 4);
    }

    [Fact]
    public void World_positions_follow_the_parents_and_can_be_set()
    {
        using var world = new TestWorld();
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("C");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The offset (1, 0, 0) doubles to (2, 0, 0), turns to (0, 2, 0) and is added to (1, 2, 3).
        Near(new Vector3(1, 4, 3), child.Transform.Position);
        child.Transform.Position = new Vector3(1, 2, 5);
        // Setting a world position runs the chain backwards: the offset (0, 0, 2) is halved by the
        // parent's scale.
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LossyScale);
    }
}
