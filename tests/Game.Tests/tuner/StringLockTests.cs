/*
 * Checks how a NoteFreqency tuner in string mode behaves while one string is locked. LockString
 * makes a string the reference at once, by its index from 0 to 5; after that a sound in another
 * string's window changes the published note only. ReleaseLock and SetTuning both end the lock.
 * The tests compare the tuner's reading, needle target and marker before and after such sounds.
 */
using System.Numerics;
using Fretline.Game.Tuner;
using Note = Fretline.Game.Tuner.BasicUsage.Note;

namespace Fretline.Tests.Tuner;

public class StringLockTests
{
    private const string Detected = "BasicUsage.GamePitch = (BasicUsage.Note)hz = ";

    // Locked to the A string, the sounds of the other strings' windows move nothing: not the marker,
    // the reading, the needle nor the light. The detected note is still published.
    [Theory]
    [InlineData(82.407f, Note.E2)]
    [InlineData(146.83f, Note.D3)]
    [InlineData(329.63f, Note.E4)]
    [InlineData(90f, Note.F_2)]
    public void A_locked_string_ignores_the_sounds_of_the_other_strings(float other, Note heard)
    {
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.LockString(1);
        Assert.Equal("A2", rig.Tuner.LockedString!.Value.Name);
        Assert.Equal("A2", rig.Tuner.MarkedString!.Value.Name);
        Assert.Equal(new Vector3(-5.79f, -4.2f, 90), rig.Marker.Transform.LocalPosition);
        // 111 Hz reads about +15.7 cents, so a reading wrongly reset to zero would show up below.
        rig.Tuner.Сhange(111);
        var cents = rig.Tuner.Cents;
        var target = rig.Tuner.targetRot;
        var marker = rig.Marker.Transform.Position;

        rig.Tuner.Сhange(other);
        Assert.Equal(heard, BasicUsage.GamePitch);
        Assert.Equal(Detected + heard, rig.World.Log[^1]);
        // The ignored sound is not even stored: the last input stays at 111 Hz.
        Assert.Equal(111f, rig.Tuner.inputFreqency);
        Assert.Equal(cents, rig.Tuner.Cents);
        Assert.Equal(target, rig.Tuner.targetRot);
        Assert.Equal(marker, rig.Marker.Transform.Position);
        Assert.Equal(Note.A2, BasicUsage.tuningPitch);
        Assert.Equal("A2", rig.Tuner.tuningPitch);

        // Released, the same sound marks its own string again.
        rig.Tuner.ReleaseLock();
        Assert.Null(rig.Tuner.LockedString);
        rig.Tuner.Сhange(other);
        // 82.407 and 90 Hz now mark E2, the others D3 and E4.
        Assert.NotEqual("A2", rig.Tuner.MarkedString!.Value.Name);
    }

    [Fact]
    public void A_lock_is_the_reference_at_once_and_reads_the_last_sound_only_if_it_is_the_locked_strings()
    {
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.Сhange(82.407f);
        rig.Tuner.LockString(1);
        // The last sound was the E string's: there is no reading against A yet.
        Assert.False(rig.Tuner.HasReading);
        Assert.Equal(Note.A2, BasicUsage.tuningPitch);
        Assert.Equal(110f, rig.Tuner.tuningNoteFreqency);

        rig.Tuner.Сhange(108);
        Assert.True(rig.Tuner.HasReading);
        Assert.Equal(-31.8f, rig.Tuner.Cents, 0.1f);
        rig.Tuner.LockString(0);
        Assert.False(rig.Tuner.HasReading);
        // 108 Hz was kept through the lock on E, where it gave no reading; back on A, whose window
        // holds it, it is read again without a new sound.
        rig.Tuner.LockString(1);
        Assert.True(rig.Tuner.HasReading);
        Assert.Equal(-31.8f, rig.Tuner.Cents, 0.1f);

        // A sound outside every window keeps the locked string as its reference.
        rig.Tuner.Сhange(400);
        Assert.Equal("A2", rig.Tuner.tuningPitch);
        // Locked or not, such a sound is measured against the kept string, here about 2235 cents
        // above A2.
        Assert.Equal(1200 * MathF.Log2(400 / 110f), rig.Tuner.Cents, 0.01f);
    }

    [Fact]
    public void A_new_tuning_releases_the_lock()
    {
        using var rig = new TunerRig(stringMode: true);
        rig.Tuner.LockString(0);
        rig.Tuner.SetTuning(Tuning.DropD);
        // An index of -1 means that no string is locked. Nothing is marked either until the next
        // sound matches a string of the new tuning.
        Assert.Equal(-1, rig.Tuner.LockedIndex);
        Assert.Null(rig.Tuner.MarkedString);
        rig.Tuner.Сhange(110);
        Assert.Equal("A2", rig.Tuner.MarkedString!.Value.Name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void Only_the_six_strings_can_be_locked(int s)
    {
        using var rig = new TunerRig(stringMode: true);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Tuner.LockString(s));
        // A refused index leaves the tuner unlocked.
        Assert.Null(rig.Tuner.LockedString);
    }
}
