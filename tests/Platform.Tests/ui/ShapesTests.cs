/*
 * Checks the geometry Shapes builds and how it is drawn. The first test reads the quads directly,
 * without a world; the second steps a world to see the draw commands, then measures a redraw's
 * allocations.
 */
using System.Numerics;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.Ui;

[Collection(MeasuredAlone.Name)]
public class ShapesTests
{
    [Fact]
    public void A_line_is_a_quad_of_its_width_around_the_segment_and_a_point_draws_nothing()
    {
        var shapes = new Shapes();
        shapes.Line(new Vector2(10, 20), new Vector2(110, 20), 4, Color.White);
        shapes.Line(new Vector2(5, 5), new Vector2(5, 5), 4, Color.White);
        var q = Assert.Single(shapes.Quads);
        // Half the width of 4 lies on each side of y = 20, giving 18 and 22; the zero-length line
        // added no quad.
        Assert.Equal([new Vector2(10, 18), new Vector2(110, 18), new Vector2(110, 22), new Vector2(10, 22)], new[] { q.P0, q.P1, q.P2, q.P3 });
    }

    [Fact]
    public void The_quads_are_drawn_as_screen_quads_in_order_and_a_redraw_allocates_nothing()
    {
        Shapes shapes = null!;
        using var world = new TestWorld(() =>
        {
            shapes = new GameObject("Shapes").AddComponent<Shapes>();
            shapes.FillRect(new RectF(0, 0, 10, 10), Color.Black);
            shapes.FillRect(new RectF(5, 5, 10, 10), Color.White);
        });
        world.Step();
        var quads = world.Engine.Draw.Commands.Where(c => c.Kind == DrawKind.ScreenQuad).ToList();
        Assert.Equal([Color.Black, Color.White], quads.Select(c => c.Color));
        // P2 is the corner opposite the origin: 5 + 10 on both axes.
        Assert.Equal(new Vector2(15, 15), quads[1].P2);

        // The fewest bytes of three runs count, so one run that allocates does not fail the check.
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            shapes.Clear();
            shapes.FillRect(new RectF(1, 1, 2, 2), Color.White);
            shapes.Line(Vector2.Zero, Vector2.One, 1, Color.White);
        }));
    }
}
