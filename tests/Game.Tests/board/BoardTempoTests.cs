using Fretline.Game.Board;

namespace Fretline.Tests.Board;

public sealed class BoardTempoTests
{
    // A whole number of measures fills the bars' span, at a speed near the one wanted, whatever the tempo.
    [Theory]
    [InlineData(3.333333f, 2.58f)]
    [InlineData(2f, 2.457143f)]
    [InlineData(60f, 0.573333f)]
    [InlineData(1e-12f, 8.3984375e9f)]
    [InlineData(1e12f, 3.44e-11f)]
    public void The_board_speed_fits_whole_measures_into_the_span(float measure, float speed)
    {
        var fitted = BoardTempo.FitSpeed(measure, 2.5f);
        Assert.Equal(speed, fitted, speed * 1e-4f);
        var measures = Fret.Span / (fitted * measure);
        Assert.Equal(MathF.Round(measures), measures, 3);
    }
}
