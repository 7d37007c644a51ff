/*
 * Feeds synthetic plucks, clicks and noise to the OnsetTracker and compares the onsets heard with
 * the times the sounds were placed at. StruckSignal.Strikes places a sound at given times, Plus
 * mixes in a background, and Heard returns the onsets, which AssertFound checks for number and
 * then for time. The last test calls Feed itself, to show how the tracker treats a short block, a
 * repeated block and a reset.
 */
using Fretline.Game.Practice;

namespace Fretline.Tests.Practice;

public class OnsetTrackerTests
{
    /// <summary>
    /// Strike times in seconds, at least 0.74 s apart, so that none is merged with the one before
    /// it.
    /// </summary>
    private static readonly double[] Times = [0.50, 1.27, 2.03, 2.81, 3.55];

    public static TheoryData<string, float> Strings => new()
    {
        { "low E", 82.41f },
        { "A", 110f },
        { "G", 196f },
        { "high E", 329.63f },
        { "high E, 12th fret", 659.26f },
        { "high E, 17th fret", 880f },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Each_pluck_is_found_once_within_a_millisecond_of_its_start(string name, float hz)
    {
        var heard = StruckSignal.Heard(StruckSignal.Strikes(4.5, Times, StruckSignal.Pluck(hz)));
        AssertFound(Times, heard, 0.001, name);
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void A_string_struck_again_while_it_rings_is_found_at_every_strike(string name, float hz)
    {
        var heard = StruckSignal.Heard(StruckSignal.Strikes(4.5, Times, StruckSignal.Ringing(hz, 4.5), damp: false));
        // The new strike reaches full level over 5 ms, on top of the old note of the same pitch, with which it can cancel
        // at first: it is found within 8 ms.
        AssertFound(Times, heard, 0.008, name);
    }

    [Theory]
    [InlineData("white noise 40 dB down", 0)]
    [InlineData("pink noise 35 dB down", 1)]
    [InlineData("a transformer's hum 30 dB down", 2)]
    public void Strikes_stand_out_of_a_room_and_the_room_alone_starts_nothing(string room, int kind)
    {
        var n = (int)(4.5 * StruckSignal.Rate);
        // The gains match the row names as amplitude ratios: 0.01 is 40 dB down, 0.018 about 35
        // and 0.03 about 30.
        float[] background = kind switch
        {
            0 => Scaled(Noise.White(n, 7), 0.01f),
            1 => Scaled(Noise.Pink(n, 7), 0.018f),
            _ => Scaled(MainsHum.Generate(n, StruckSignal.Rate, 50, MainsHum.Transformer), 0.03f),
        };
        // The background is used again in the mix below, so Heard is given a copy.
        Assert.Empty(StruckSignal.Heard((float[])background.Clone()));
        var heard = StruckSignal.Heard(StruckSignal.Plus(StruckSignal.Strikes(4.5, Times, StruckSignal.Pluck(110), gain: 0.5f), background, 1));
        AssertFound(Times, heard, 0.002, room);
    }

    [Fact]
    public void The_click_is_found_and_a_click_over_a_ringing_string_barely_lifts_its_power()
    {
        var clicks = StruckSignal.Heard(StruckSignal.Strikes(4.5, Times, StruckSignal.Click()));
        AssertFound(Times, clicks, 0.001, "clicks");
        var ringing = StruckSignal.Ringing(110, 4.5);
        // The clicks start at the second time, so four onsets are expected and the string's own
        // sound must add none.
        var over = StruckSignal.Heard(StruckSignal.Plus(StruckSignal.Strikes(4.5, Times[1..], StruckSignal.Click(), gain: 0.3f), ringing, 1));
        var strikes = StruckSignal.Heard(StruckSignal.Strikes(4.5, Times, StruckSignal.Pluck(110)));
        // The clicks over the string are found, but with the plain power barely lifted.
        AssertFound(Times[1..], over, 0.001, "clicks over a ringing string");
        // A power ratio of 2 is the dividing line: clicks over a ringing string stay under it,
        // plucks reach it.
        Assert.All(over, static o => Assert.True(o.Rise < 2, $"a click lifted the power {o.Rise:0.0} times"));
        Assert.All(strikes, static o => Assert.True(o.Rise >= 2, $"a strike lifted the power only {o.Rise:0.0} times"));
    }

    [Fact]
    public void Frames_of_uneven_length_and_a_hitch_find_the_same_starts()
    {
        // Heard can take a function from frame number to frame length in seconds. Here frame 3
        // gives 21 % 23 = 21, so 29 ms, and frame 4 gives 28 % 23 = 5, so 13 ms.
        var signal = StruckSignal.Strikes(4.5, Times, StruckSignal.Pluck(196));
        // Frames from 8 to 30 ms, and one of 90 ms.
        var heard = StruckSignal.Heard(signal, frame => frame == 100 ? 0.09 : 0.008 + frame * 7 % 23 / 1000.0);
        AssertFound(Times, heard, 0.001, "uneven frames");
    }

    [Fact]
    public void Sounds_closer_than_the_merge_time_count_once()
    {
        // The strike at 0.55 comes 50 ms after the first and is swallowed; the one at 1.0 is far
        // enough away to count.
        var heard = StruckSignal.Heard(StruckSignal.Strikes(2, [0.5, 0.55, 1.0], StruckSignal.Pluck(196), damp: false));
        AssertFound([0.5, 1.0], heard, 0.001, "a double strike");
    }

    [Fact]
    public void A_block_too_short_to_measure_a_rise_finds_nothing_and_a_reset_hears_afresh()
    {
        var tracker = new OnsetTracker();
        Span<Onset> found = stackalloc Onset[2];
        Assert.Equal(0, tracker.Feed(new float[100], StruckSignal.Rate, 0, found));
        var pluck = StruckSignal.Strikes(0.1, [0.06], StruckSignal.Pluck(196));
        // The time passed is that of the block's end: 0.1 s of samples ending at 0.1 s puts the
        // strike at 0.06 s.
        Assert.Equal(1, tracker.Feed(pluck, StruckSignal.Rate, 0.1, found));
        Assert.Equal(0.06, found[0].Seconds, 3);
        // The same block at the same time holds no new onset; after Reset the tracker has
        // forgotten it and reports it once more.
        Assert.Equal(0, tracker.Feed(pluck, StruckSignal.Rate, 0.1, found));
        tracker.Reset();
        Assert.Equal(1, tracker.Feed(pluck, StruckSignal.Rate, 0.1, found));
    }

    private static float[] Scaled(float[] samples, float gain)
    {
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= gain;
        return samples;
    }

    private static void AssertFound(double[] times, List<Onset> heard, double within, string what)
    {
        var expected = times;
        // Checked before the times, because the loop runs over the expected strikes and an extra
        // onset would otherwise pass unseen.
        Assert.True(expected.Length == heard.Count, $"{what}: {heard.Count} onsets at {string.Join(", ", heard.Select(static o => o.Seconds.ToString("0.0000")))} for {expected.Length}");
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(heard[i].Seconds - expected[i]) <= within, $"{what}: strike {i} at {expected[i]:0.0000} s heard at {heard[i].Seconds:0.0000} s");
    }
}
