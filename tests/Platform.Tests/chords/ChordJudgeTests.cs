/*
 * Feeds rendered guitar takes to ChordJudge and checks what it hears. Listen takes the next
 * samples with the clock time of their end, then Judge fills one NoteHearing for each due note, in
 * the same order. The judge carries state from chunk to chunk, so chunks go in by time and each
 * test builds its own judge. Some tests step through the take themselves; others leave that to
 * ChordCredits.Run and watch through its callback.
 */
using Fretline.Platform.Chords;
using Fretline.Platform.Music;

namespace Fretline.Tests.Platform.Chords;

public class ChordJudgeTests
{
    private static readonly ChordShape Em = OneStrum.Shape("Em");

    public static TheoryData<string> NoChords => ["silence", "hum at 50 Hz", "hum at 60 Hz", "room noise", "clicks"];

    [Theory]
    [MemberData(nameof(NoChords))]
    public void Silence_hum_and_noise_credit_nothing_and_hear_nothing(string sound)
    {
        const int rate = 48000;
        // Each chord of the set falls due with null as the chord played, so any credit is a false
        // one.
        var take = ChordTake.Render(GuitarSound.All[0], [.. ChordShape.Set.Select(s => (s, (ChordShape?)null))], [OneStrum.Firm], 440, seed: 3, every: 0.8);
        // Faint white noise lies under all five cases, "silence" included.
        take.Add(Noise.White(take.Samples.Length, 9), 1e-4);
        switch (sound)
        {
            case "hum at 50 Hz":
                take.Add(MainsHum.Generate(take.Samples.Length, rate, 50, drift: 0.2), 0.05);
                break;
            case "hum at 60 Hz":
                take.Add(MainsHum.Generate(take.Samples.Length, rate, 60, drift: 0.2), 0.05);
                break;
            case "room noise":
                take.Add(Noise.Pink(take.Samples.Length, 4), 0.02);
                break;
            case "clicks":
                // A knock on the desk now and then: short bursts, no pitch.
                var clicks = new float[take.Samples.Length];
                // Knocks come every half second from a third of a second on, each 200 samples or 4
                // ms long. The position doubles as the seed, so they differ from one another.
                for (int at = rate / 3; at < clicks.Length; at += rate / 2)
                    Noise.White(200, at).CopyTo(clicks, at);
                take.Add(clicks, 0.02);
                break;
        }
        var judge = new ChordJudge(rate);
        bool everHeard = false;
        // Collects over all notes and frames, so a note heard for a single frame fails the test
        // even if it was never credited.
        var credited = ChordCredits.Run(judge, take, (_, _, hearing, _) => everHeard |= hearing.Heard);
        Assert.All(credited, notes => Assert.DoesNotContain(true, notes));
        Assert.False(everHeard);
    }

    [Fact]
    public void A_held_chord_is_not_struck_again_and_a_new_strum_of_it_is()
    {
        // Em strummed at 1 s and again at 3 s; the strings ring until the second strum.
        var take = ChordTake.Render(GuitarSound.All[0], [(Em, Em), (Em, Em)], [OneStrum.Firm], 440, seed: 5, every: 2.0, ring: 1.99);
        var judge = new ChordJudge(take.Rate);
        var due = Em.Notes();
        var hearings = new NoteHearing[due.Length];
        var heldHeard = new bool[due.Length];
        var struckWhileHeld = new bool[due.Length];
        var struckAgain = new bool[due.Length];
        // A sixtieth of a second, 800 samples at 48 kHz; the loop leaves out a last part shorter
        // than that.
        int chunk = take.Rate / 60;
        for (int start = 0; start + chunk <= take.Samples.Length; start += chunk)
        {
            // The time belongs to the end of the chunk, the newest sample the judge is given.
            double now = (double)(start + chunk) / take.Rate;
            judge.Listen(take.Samples.AsSpan(start, chunk), now);
            judge.Judge(due, hearings);
            for (int n = 0; n < due.Length; n++)
            {
                // This span lies between the strums. 1.4 is later than the strum at 1 s, so a
                // strike reported since then would be the ringing chord taken for a new one.
                if (now is > 1.5 and < 2.95)
                {
                    heldHeard[n] |= hearings[n].Heard;
                    struckWhileHeld[n] |= hearings[n].StruckSince(1.4);
                }
                // Starts just before the strum at 3 s, so the first strum can't satisfy it.
                if (now is > 2.95 and < 3.4)
                    struckAgain[n] |= hearings[n].PlayedSince(2.95);
            }
        }
        Assert.All(heldHeard, Assert.True);
        Assert.All(struckWhileHeld, Assert.False);
        Assert.All(struckAgain, Assert.True);
    }

    [Fact]
    public void A_note_is_credited_soon_after_its_string_is_struck()
    {
        var take = ChordTake.Render(GuitarSound.All[0], [(Em, Em)], [OneStrum.Firm], 440, seed: 7, every: 2.0);
        var judge = new ChordJudge(take.Rate);
        var first = new double[Em.Notes().Length];
        ChordCredits.Run(judge, take, (_, n, hearing, now) =>
        {
            // Zero stands for not credited yet, so only the first time is kept. A note that never
            // gets credit stays at 0, which makes the difference below negative and fails the
            // range.
            if (first[n] == 0 && hearing.PlayedSince(0.9))
                first[n] = now;
        });
        var plucks = take.Strums[0].Plucks;
        var due = Em.Notes();
        for (int n = 0; n < due.Length; n++)
        {
            // Each string is timed from its own pluck, since a strum reaches the strings one after
            // another. Single throws unless the string was plucked exactly once.
            double plucked = plucks.Single(p => p.String == due[n].String).Start;
            Assert.InRange(first[n] - plucked, 0, 0.2);
        }
    }

    [Fact]
    public void Judging_the_same_samples_twice_gives_the_same_hearings()
    {
        var take = ChordTake.Render(GuitarSound.All[1], [(Em, Em)], [OneStrum.Firm], 440, seed: 2, every: 2.0);
        var judge = new ChordJudge(take.Rate);
        var due = Em.Notes();
        var once = new NoteHearing[due.Length];
        var twice = new NoteHearing[due.Length];
        int chunk = take.Rate / 60;
        for (int start = 0; start + chunk <= take.Samples.Length / 2; start += chunk)
        {
            judge.Listen(take.Samples.AsSpan(start, chunk), (double)(start + chunk) / take.Rate);
            judge.Judge(due, once);
            // No samples arrive between the two calls, so a Judge that changed the state it reads
            // from would show up as a difference in some frame.
            judge.Judge(due, twice);
            Assert.Equal(once, twice);
        }
    }

    [Fact]
    public void A_clock_that_goes_back_forgets_the_strikes()
    {
        var take = ChordTake.Render(GuitarSound.All[0], [(Em, Em)], [OneStrum.Firm], 440, seed: 2, every: 2.0);
        var judge = new ChordJudge(take.Rate);
        var due = Em.Notes();
        var hearings = new NoteHearing[due.Length];
        int chunk = take.Rate / 60;
        // Stops at 1.3 s, shortly after the strum. Multiplying before dividing keeps the integer
        // result exact: 48000 * 13 / 10 = 62,400 samples, or 78 chunks.
        for (int start = 0; start + chunk <= take.Rate * 13 / 10; start += chunk)
        {
            judge.Listen(take.Samples.AsSpan(start, chunk), (double)(start + chunk) / take.Rate);
            judge.Judge(due, hearings);
        }
        Assert.All(hearings, h => Assert.InRange(h.StruckAt, 1.0, 1.3));
        // The song starts over: the chord still rings in the window, but it was struck on the clock before.
        judge.Listen(take.Samples.AsSpan(take.Rate * 13 / 10, chunk), 0.02);
        judge.Judge(due, hearings);
        // Negative infinity is the value of a note with no strike on record.
        Assert.All(hearings, h => Assert.Equal(double.NegativeInfinity, h.StruckAt));
    }

    [Fact]
    public void Samples_that_are_not_numbers_are_heard_as_silence()
    {
        var take = ChordTake.Render(GuitarSound.All[0], [(Em, Em)], [OneStrum.Firm], 440, seed: 2, every: 2.0);
        // Every seventh sample of the first half second turns into NaN or infinity by turns. The
        // strum comes later, at about 1 s, so full credit shows that the bad values left nothing
        // behind in the judge.
        for (int i = 0; i < take.Rate / 2; i += 7)
            take.Samples[i] = i % 2 == 0 ? float.NaN : float.PositiveInfinity;
        var judge = new ChordJudge(take.Rate);
        Assert.All(ChordCredits.Run(judge, take)[0], Assert.True);
    }

    [Fact]
    public void Notes_the_judge_has_no_place_for_are_not_heard()
    {
        var judge = new ChordJudge(48000);
        // 41.2 Hz is pitch 28, the first of the two due notes, so that one goes unheard although
        // it is sounding; pitch 120 lies far above the tone.
        var tone = Sine.Samples(41.2, 48000, 24000);
        judge.Listen(tone, 0.5);
        var hearings = new NoteHearing[2];
        judge.Judge([new DueNote(new Pitch(28), 6, 0), new DueNote(new Pitch(120), 1, 24)], hearings);
        Assert.All(hearings, h => Assert.False(h.Heard));
    }

    [Fact]
    public void Bad_settings_and_calls_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new ChordJudge(ChordJudge.MinSampleRate - 1));
        var judge = new ChordJudge(44100);
        Assert.Throws<ArgumentOutOfRangeException>(() => judge.ReferencePitch = 399);
        Assert.Throws<ArgumentOutOfRangeException>(() => judge.ReferencePitch = double.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => judge.Listen(new float[10], double.NaN));
        // One note more than allowed, from pitch 40 up. The hearings array has the same length, so
        // the number of notes is the only thing to refuse.
        var tooMany = Enumerable.Range(40, ChordJudge.MostDue + 1).Select(m => new DueNote(new Pitch(m), 1, 0)).ToArray();
        Assert.Throws<ArgumentException>(() => judge.Judge(tooMany, new NoteHearing[tooMany.Length]));
        // Em has six notes, and two places can't take their hearings.
        Assert.Throws<ArgumentException>(() => judge.Judge(Em.Notes(), new NoteHearing[2]));
        // A value in range is still accepted after the refusals.
        judge.ReferencePitch = 466;
        Assert.Equal(466, judge.ReferencePitch);
    }

    [Fact]
    public void A_frame_of_listening_and_judging_allocates_nothing()
    {
        var take = ChordTake.Render(GuitarSound.All[0], [(Em, Em), (Em, ChordShape.Set[1])], [OneStrum.Firm], 440, seed: 2, every: 1.5);
        var judge = new ChordJudge(take.Rate);
        var due = Em.Notes();
        var hearings = new NoteHearing[due.Length];
        int chunk = take.Rate / 60, next = 0;
        void Frame()
        {
            // next lives outside the function, so each call moves on by one chunk. The take must
            // be long enough for all frames run, or AsSpan throws.
            judge.Listen(take.Samples.AsSpan(next * chunk, chunk), (next + 1.0) * chunk / take.Rate);
            judge.Judge(due, hearings);
            next++;
        }
        // Forty frames, two thirds of a second, run uncounted so that first-use allocations are
        // over. The next thirty reach about 1.17 s and so take in the strum.
        for (int f = 0; f < 40; f++)
            Frame();
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int f = 0; f < 30; f++)
                Frame();
        }));
    }
}
