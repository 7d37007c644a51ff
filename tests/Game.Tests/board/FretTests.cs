/*
 * Checks how a single board piece stands still, scrolls, and jumps at the left edge. The
 * constructor builds a world holding one Fret, then each test sets its position or speed, steps
 * frames and reads the position back. The speed is static, so shared state is reset both before
 * and after each test.
 */
using System.Numerics;
using Fretline.Game.Board;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

public sealed class FretTests : IDisposable
{
    private Fret _piece = null!;

    private readonly TestWorld _world;

    public FretTests()
    {
        BoardRig.ResetShared();
        _world = new TestWorld(() =>
        {
            var obj = new GameObject("Bar");
            obj.Transform.Position = new Vector3(0, 1.5f, 3);
            _piece = obj.AddComponent<Fret>();
        });
    }

    public void Dispose()
    {
        _world.Dispose();
        BoardRig.ResetShared();
    }

    // The edge is a double: the single nearest to -12.92 lies below it, the next one towards zero does not.
    [Theory]
    [InlineData(-12.920000076f, true)]
    [InlineData(-12.919999123f, false)]
    [InlineData(-13.5f, true)]
    [InlineData(0f, false)]
    public void A_piece_past_the_left_edge_jumps_one_span_right_in_the_same_frame_keeping_its_overshoot_height_and_depth(float x, bool jumps)
    {
        Assert.Equal(jumps, (double)x < Fret.LeftEdge);
        _piece.Transform.Position = new Vector3(x, 1.5f, 3);
        _world.Step();

        // Exact equality holds because the speed is still at its reset value: the step scrolls
        // nothing, and -13.5 lands on Span - 13.5.
        var expected = jumps ? x + Fret.Span : x;
        Assert.Equal(new Vector3(expected, 1.5f, 3), _piece.Transform.Position);
    }

    [Fact]
    public void Before_any_marker_started_the_pieces_stand_still()
    {
        _world.Step(30);
        Assert.Equal(new Vector3(0, 1.5f, 3), _piece.Transform.Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Pieces_scroll_at_the_board_speed_times_the_time_scale(float scale)
    {
        Fret._sp = 1.5f;
        Time.TimeScale = scale;
        // Sixty steps make one second, so scale 2 ends at -3, well short of the left edge.
        _world.Step(60);
        Assert.Equal(-1.5f * scale, _piece.Transform.Position.X, 3);
    }
}
