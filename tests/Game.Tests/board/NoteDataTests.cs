/*
 * Checks a single note marker from its start until it leaves the board: when it plays, what it
 * places, and when those things go back. Markers are put straight onto a BoardRig, without a song,
 * and frames of 1/60 s are stepped. As a marker passes the line at x = -7 it moves shared objects,
 * namely a finger, the ray finger, the triangle and the string light, and each returns later to
 * its parking place. Since markers share these objects, several tests let two notes overlap.
 */
using System.Numerics;
using Fretline.Game.Board;
using Fretline.Platform.Engine;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;
using Color = Fretline.Platform.Scenes.Color;

namespace Fretline.Tests.Board;

public sealed class NoteDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own rig and disposes of
    /// it.
    /// </summary>
    private readonly BoardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// With the default speed of 0 a marker stays where it is put, so a start at -7.1 plays in the
    /// first frame and then stands still.
    /// </summary>
    private static NoteData Marker(float x, int s, int fret, NoteData.FingerColor color = NoteData.FingerColor.red, float duration = 1, float speed = 0, string? pitch = null) =>
        BoardRig.Marker(new Vector3(x, 3, -7.4f), s, fret, pitch, color, duration, speed, leftHand: true);

    /// <summary>
    /// Both ends are excluded, as -6 and -8 show. NaN compares false with either bound and so falls
    /// outside the window.
    /// </summary>
    [Theory]
    [InlineData(-7f, true)]
    [InlineData(-6f, false)]
    [InlineData(-8f, false)]
    [InlineData(-6.01f, true)]
    [InlineData(-7.99f, true)]
    [InlineData(float.NaN, false)]
    public void The_playing_window_lies_strictly_between_minus_8_and_minus_6(float x, bool due)
    {
        var marker = Marker(x, 1, 2);
        _rig.Step();
        Assert.Equal(due, marker.playingNow);
        if (x == -7f)
            Assert.False(marker.a);
    }

    [Fact]
    public void A_marker_plays_once_when_it_crosses_the_line_and_one_spawned_left_of_it_plays_in_its_first_frame()
    {
        // At 1 unit a second one frame moves this marker by about 0.017, from -6.99 to just past
        // -7.
        var crossing = Marker(-6.99f, 1, 2, speed: 1);
        // This one starts left of the whole window and still has to play.
        var left = Marker(-9.5f, 2, 4, NoteData.FingerColor.blue);
        _rig.Step();
        Assert.True(crossing.a);
        Assert.True(left.a);
        // On this rig fret n lies at x = n and string s at y = -s, so fret 4 on string 2 is (4,
        // -2). Blue is the finger at index 1.
        Assert.Equal(new Vector3(4, -2, -7), _rig.Fingers[1].Transform.Position);

        // Once played, the marker never places anything again.
        _rig.Fingers[0].Transform.Position = new Vector3(50, 50, 0);
        // At ten frames the finger's own return, 45 frames after its placing, is still far off, so
        // only a second placing could move it.
        _rig.Step(10);
        Assert.Equal(new Vector3(50, 50, 0), _rig.Fingers[0].Transform.Position);
    }

    [Fact]
    public void An_open_string_lights_the_string_and_puts_the_triangle_and_ray_finger_on_the_fret_line_until_the_park()
    {
        // Frames are counted from here: the ray finger is back by frame 4, triangle and light are
        // still out at frame 29 and parked by frame 32, as 0.5 s is 30 frames.
        var marker = Marker(-7.1f, 2, 0, NoteData.FingerColor.green, duration: 0.5f);
        marker.CueSeconds = 0.5f;
        _rig.Step();
        Assert.Equal(new Vector3(-7, -2, -7), _rig.RayFinger.Transform.Position);
        Assert.Equal(-7, _rig.Triangle.Transform.Position.X);
        Assert.InRange(_rig.Triangle.Transform.Position.Y, -2.15f, -2f);
        Assert.Equal(new Vector3(0, -2, -1), _rig.Light.Transform.Position);
        // No finger presses an open string, so the green one stays parked although the note names
        // it.
        Assert.Equal(BoardRig.Parking, _rig.Fingers[2].Transform.Position);

        _rig.Step(3);
        Assert.Equal(BoardRig.Parking, _rig.RayFinger.Transform.Position);
        // The triangle drops onto the string in 0.2 s; triangle and light show for the note's half second.
        _rig.Step(10);
        Assert.Equal(-2.15f, _rig.Triangle.Transform.Position.Y, 4);
        _rig.Step(15);
        Assert.Equal(new Vector3(0, -2, -1), _rig.Light.Transform.Position);
        _rig.Step(3);
        Assert.Equal(BoardRig.Parking, _rig.Triangle.Transform.Position);
        Assert.Equal(BoardRig.LightParking, _rig.Light.Transform.Position);
        Assert.True(marker.a);
    }

    // A quick note's finger still shows for 0.4 s, so it can be read at any tempo.
    [Theory]
    [InlineData(1.0f, 45)]
    [InlineData(0.2f, 24)]
    public void A_fretted_note_presses_its_finger_on_the_fret_until_a_quarter_second_before_its_end_and_at_least_0_4_s(float duration, int framesOnFret)
    {
        // The finger stays for the longer of duration - 0.25 s and 0.4 s. A 1 s note gives 0.75 s
        // or 45 frames; a 0.2 s note would give less than nothing, so 0.4 s or 24 frames apply.
        Marker(-7.1f, 4, 3, NoteData.FingerColor.blue, duration);
        _rig.Step();
        var finger = _rig.Fingers[1];
        Assert.Equal(new Vector3(3, -4, -7), _rig.RayFinger.Transform.Position);
        Assert.Equal(new Vector3(3, -4, -7), finger.Transform.Position);
        Assert.Equal(-7, _rig.Triangle.Transform.Position.X);
        // The light belongs to open strings, so a fretted note leaves it parked.
        Assert.Equal(BoardRig.LightParking, _rig.Light.Transform.Position);

        // The first step already counted as one frame on the fret, hence the - 1; the single step
        // after it must bring the return.
        _rig.Step(framesOnFret - 1);
        Assert.Equal(new Vector3(3, -4, -7), finger.Transform.Position);
        _rig.Step();
        Assert.Equal(BoardRig.Parking, finger.Transform.Position);
        Assert.Equal(BoardRig.Parking, _rig.RayFinger.Transform.Position);
    }

    [Fact]
    public void A_negative_fret_parks_the_finger_and_places_nothing_but_the_marker_still_plays()
    {
        // The finger starts out on the board, because one already parked could not show that the
        // note sends it back.
        _rig.Fingers[0].Transform.Position = new Vector3(5, 5, -7);
        var marker = Marker(-7.1f, 1, -1);
        _rig.Step();
        Assert.True(marker.a);
        Assert.Equal(BoardRig.Parking, _rig.Fingers[0].Transform.Position);
        Assert.Equal(BoardRig.Parking, _rig.Triangle.Transform.Position);
        Assert.Equal(BoardRig.Parking, _rig.RayFinger.Transform.Position);
        // A changed scale means that the pulse has begun, so the marker played although it placed
        // nothing.
        Assert.NotEqual(Vector3.One, marker.BackGround!.Transform.LocalScale);
    }

    [Fact]
    public void A_marker_left_of_the_line_pulses_once_and_goes_once_it_left_the_board()
    {
        // At speed 0 the marker stays left of the line for the whole run, so a pulse started anew
        // in each frame would pile up in the tween count.
        var marker = Marker(-7.5f, 1, 2, speed: 0);
        _rig.Step(30);
        // The pulse and the fret label's flash: not one more per frame.
        Assert.Equal(2, _rig.World.Engine.Tweens.RunningCount);
        _rig.Step(240);
        Assert.Equal(0, _rig.World.Engine.Tweens.RunningCount);
        // Standing still for 271 frames does not remove a marker; only its position does.
        Assert.False(marker.GameObject.IsGone);

        // One second at speed 3 takes it from -7.5 to -10.5, beyond the edge where markers are
        // removed.
        marker.spead = 3;
        _rig.Step(60);
        Assert.True(marker.GameObject.IsGone);
    }

    [Fact]
    public void A_marker_that_has_played_at_its_start_never_places_anything()
    {
        var marker = Marker(-7.5f, 1, 2);
        marker.a = true;
        _rig.Step(10);
        Assert.Equal(BoardRig.Parking, _rig.Fingers[0].Transform.Position);
        Assert.Equal(BoardRig.Parking, _rig.Triangle.Transform.Position);
        Assert.Equal(Vector3.One, marker.BackGround!.Transform.LocalScale);
    }

    // A long note's marker leaves the board before its note ends; its finger still goes back at the note's end.
    [Theory]
    [InlineData(2f, 100)]
    [InlineData(4f, 220)]
    public void A_finger_goes_back_at_its_notes_end_even_after_the_marker_has_left_the_board(float seconds, int framesOn)
    {
        // The finger is due back 0.25 s before the note's end: after 105 frames for 2 s and after
        // 225 for 4 s. The counts of 100 and 220 stop just short of that and ten more frames go
        // past it. The marker is long gone by then, so the return cannot depend on it.
        var marker = Marker(-7.1f, 2, 5, duration: seconds, speed: 4);
        _rig.Step(framesOn);
        Assert.True(marker.GameObject.IsGone);
        Assert.Equal(new Vector3(5, -2, -7), _rig.Fingers[0].Transform.Position);
        _rig.Step(10);
        Assert.Equal(BoardRig.Parking, _rig.Fingers[0].Transform.Position);
    }

    // Once its window has passed a marker says how it went: a hit glows, a miss is dimmed with a red edge.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_marker_past_its_window_shows_whether_it_was_hit(bool credited)
    {
        // From -7.5 at 1 unit a second the window's end at -8 is 30 frames away. After 20 frames
        // the marker is still inside and shows neither result; after 40 it is past.
        var marker = Marker(-7.5f, 2, 1, speed: 1, pitch: "C4");
        marker.hitGlow = marker.GameObject.CreateChild("Glow").AddComponent<SpriteRenderer>();
        marker.missEdge = marker.GameObject.CreateChild("Edge").AddComponent<SpriteRenderer>();
        marker.hitGlow.Color = Color.Green.WithAlpha(0);
        marker.missEdge.Color = Color.Red.WithAlpha(0);
        _rig.Step(20);
        Assert.Equal((0f, 0f), (marker.hitGlow.Color.A, marker.missEdge.Color.A));
        // Set while the marker is still in its window, as the result is shown only once the window
        // has passed.
        marker.Credited = credited;
        _rig.Step(20);
        Assert.Equal(credited ? 1f : 0f, marker.hitGlow.Color.A);
        Assert.Equal(credited ? 0f : 1f, marker.missEdge.Color.A);
        // A miss fades the card to 0.35, while a hit leaves it opaque.
        Assert.Equal(credited ? 1f : 0.35f, marker.BackGround!.Color.A, 3);
    }

    [Fact]
    public void Two_markers_playing_in_one_frame_both_place_and_the_later_one_stays()
    {
        // Both notes use the red finger, so they compete for one object. The marker created second
        // is handled second, and its place wins.
        Marker(-7.1f, 1, 2);
        Marker(-7.2f, 3, 5);
        _rig.Step();
        Assert.Equal(new Vector3(5, -3, -7), _rig.Fingers[0].Transform.Position);
        Assert.Equal(new Vector3(5, -3, -7), _rig.RayFinger.Transform.Position);
    }

    [Fact]
    public void The_board_speed_is_that_of_the_marker_that_started_last()
    {
        // Both markers start in the same frame, in the order they were made, so the second one's
        // 2.5 stands until a newer marker starts.
        Marker(3, 1, 2, speed: 1.3f);
        Marker(4, 1, 2, speed: 2.5f);
        _rig.Step();
        Assert.Equal(2.5f, Fret._sp);
        Marker(5, 1, 2, speed: 0.7f);
        _rig.Step();
        Assert.Equal(0.7f, Fret._sp);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_time_scale_stretches_the_markers_motion_and_their_parks(float scale)
    {
        // Eighteen frames are 0.3 s of real time, which makes 0, 0.3 or 0.6 s of game time. The
        // finger of a 0.75 s note is due back after 0.5 s, so only double speed gets that far. At
        // scale 0 the finger must be on the fret too, so the note plays even while time stands
        // still.
        var mover = Marker(3, 1, 2, speed: 1);
        Marker(-7.1f, 1, 3, duration: 0.75f);
        Time.TimeScale = scale;
        _rig.Step(18);
        Assert.Equal(3 - 18 / 60f * scale, mover.Transform.Position.X, 4);
        // The pressed finger returns after half a second of game time.
        var parked = _rig.Fingers[0].Transform.Position == BoardRig.Parking;
        Assert.Equal(scale >= 2, parked);
    }

    public static TheoryData<string, bool> ThingsUnderAProbe => new()
    {
        { "plucking-hand twin", true },
        { "marker without the tag", false },
        { "string", false },
        { "area on the default layer", false },
    };

    // The probe of a fretting-hand marker is meant for its plucking-hand twin only.
    [Theory]
    [MemberData(nameof(ThingsUnderAProbe))]
    public void A_fretting_hand_probe_destroys_only_its_plucking_hand_twin(string what, bool destroyed)
    {
        // Whatever the case builds lies at (2, 3), the same x and y as the fretting marker created
        // below, so the probe meets it.
        var under = what switch
        {
            "plucking-hand twin" => BoardRig.Marker(new Vector3(2, 3, -6), 1, 0).GameObject,
            "marker without the tag" => Untagged(),
            "string" => BoardRig.String("E4", 3).GameObject,
            _ => Area(),
        };
        Marker(2, 1, 3);
        _rig.Step(2);
        Assert.Equal(destroyed, under.IsGone);

        static GameObject Untagged()
        {
            var m = BoardRig.Marker(new Vector3(2, 3, -6), 1, 0);
            // Apart from the tag this marker equals the twin of the first case, which shows that
            // the tag decides.
            m.GameObject.Tag = "Untagged";
            return m.GameObject;
        }

        static GameObject Area()
        {
            var area = new GameObject("Finish");
            area.Transform.Position = new Vector3(2, 3, 0);
            var box = area.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            area.AddComponent<NoteFinich>();
            return area;
        }
    }

    [Fact]
    public void A_later_placement_of_a_finger_is_not_parked_by_an_earlier_notes_park()
    {
        // The first note holds the finger for 0.4 s, so its return would fall in frame 25, the
        // very frame where the check below looks.
        Marker(-7.1f, 1, 3, duration: 0.5f);
        _rig.Step(5);
        Marker(-7.1f, 2, 5, duration: 2f);
        _rig.Step(20);
        Assert.Equal(new Vector3(5, -2, -7), _rig.Fingers[0].Transform.Position);
        // The second note, placed in frame 6, holds the finger for 1.75 s or 105 frames and is due
        // back in frame 111; the run has now reached 115.
        _rig.Step(90);
        Assert.Equal(BoardRig.Parking, _rig.Fingers[0].Transform.Position);
    }

    [Fact]
    public void A_later_open_string_keeps_its_light_and_triangle_past_the_earlier_notes_park()
    {
        // The first note's return falls around frame 25 and the second one's around frame 35,
        // which fits a hold of 0.4 s although the notes last only 0.3 s. Frame 30 lies between the
        // two, so string 3 must still be lit there.
        Marker(-7.1f, 1, 0, duration: 0.3f);
        _rig.Step(10);
        Marker(-7.1f, 3, 0, duration: 0.3f);
        _rig.Step(20);
        Assert.Equal(new Vector3(0, -3, -1), _rig.Light.Transform.Position);
        Assert.Equal(-3.15f, _rig.Triangle.Transform.Position.Y, 4);
        _rig.Step(5);
        Assert.Equal(BoardRig.LightParking, _rig.Light.Transform.Position);
        Assert.Equal(BoardRig.Parking, _rig.Triangle.Transform.Position);
    }

    [Fact]
    public void A_marker_shows_its_fret_pitch_finger_picture_and_finger_colour()
    {
        var picture = Sprite.Paint("hand", 2, 2, static (_, _) => Color.White);
        var marker = Marker(3, 2, 7, NoteData.FingerColor.green, pitch: "F#4");
        marker.Finger = picture;
        // The finger colour serves as an index into this list: green is 2, the same number as its
        // finger on the rig.
        marker.fingerTints = [Color.Red, Color.Blue, Color.Green, Color.Yellow, Color.Black];
        _rig.Step();
        Assert.Equal("7", marker._numberFret!.Text);
        Assert.Equal("F#4", marker._pitchText!.Text);
        Assert.Same(picture, marker.FingerPlase!.Sprite);
        Assert.True(marker.FingerPlase.Visible);
        Assert.Equal(Color.Green, marker.BackGround!.Color);

        // No finger presses an open string, so its card shows no finger picture, whichever finger the note names.
        var open = Marker(4, 3, 0, NoteData.FingerColor.red);
        open.Finger = picture;
        open.fingerTints = marker.fingerTints;
        // An open string's card takes this tint in place of the one for its finger.
        open.openTint = Color.White.WithAlpha(0.5f);
        _rig.Step();
        Assert.Equal(Color.White.WithAlpha(0.5f), open.BackGround!.Color);
        Assert.False(open.FingerPlase!.Visible);
        Assert.Equal("0", open._numberFret!.Text);
    }
}
