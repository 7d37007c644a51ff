using System.Numerics;
using Fretline.Game.Board;
using Fretline.Platform.Music;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Board;

/// <summary>A probe on the strings of a small board (fret n at x = n, the fret line at -7, string s at y = -s), heard through each string's one clip.</summary>
public sealed class StringSoundTests : IDisposable
{
    private static readonly string[] ClipNotes = ["E4", "B3", "G3", "D3", "A2", "E2"];

    private readonly BoardRig _rig;
    private readonly StringSound[] _strings = new StringSound[6];
    private GameObject _probe = null!;

    public StringSoundTests()
    {
        _rig = new BoardRig(() =>
        {
            for (var s = 1; s <= 6; s++)
                _strings[s - 1] = BoardRig.String(ClipNotes[s - 1], -s, right: 24, stringNumber: s);
            _probe = new GameObject("Probe");
            _probe.Transform.Position = BoardRig.Parking;
            _probe.AddComponent<GitarRay>();
        });
        _rig.Step();
    }

    public void Dispose() => _rig.Dispose();

    private IEnumerable<string> Sounds => _rig.World.Log.Where(static l => l.StartsWith("Sounds: ", StringComparison.Ordinal));

    // As a marker places the ray finger: moved, and counted as a placement.
    private void Put(int stringNumber, int fret)
    {
        PlacementStamp.Of(_probe).Moved();
        _probe.Transform.Position = new Vector3(fret == 0 ? NoteData.FretLineX : fret, -stringNumber, -7);
    }

    // What the string's audio source put out in the last 2048 samples, as a pitch, searched a fourth either way.
    private double Heard(int stringNumber, Pitch expected)
    {
        var output = new float[2048];
        _strings[stringNumber - 1]._stringSound!.GetOutputData(output, 0);
        var hz = expected.Frequency();
        return Autocorrelation.Hz(output, 48000, hz * 0.75, hz * 1.33);
    }

    public static TheoryData<string, int, int, string> Notes => new()
    {
        { "standard", 6, 0, "E2" },
        { "standard", 6, 5, "A2" },
        { "standard", 2, 1, "C4" },
        { "standard", 3, 2, "A3" },
        { "standard", 1, 12, "E5" },
        { "standard", 1, 22, "D6" },
        { "drop D", 6, 0, "D2" },
        { "drop D", 6, 2, "E2" },
        { "drop D", 5, 3, "C3" },
        { "half-step down", 1, 0, "D#4" },
    };

    [Theory]
    [MemberData(nameof(Notes))]
    public void A_probe_sounds_its_string_at_the_note_of_the_fret_it_stands_on(string tuning, int stringNumber, int fret, string note)
    {
        StringTuning.Use(tuning switch
        {
            "drop D" => [new(64), new(59), new(55), new(50), new(45), new(38)],
            "half-step down" => [.. StringTuning.Standard.Select(static p => p - 1)],
            _ => StringTuning.Standard,
        });
        Put(stringNumber, fret);
        _rig.Step(4);

        var expected = Pitch.Parse(note);
        Assert.Equal([$"Sounds: {note} (string {stringNumber}, fret {fret})"], Sounds);
        Assert.Single(_rig.World.Log, $"hit {ClipNotes[stringNumber - 1]} (AudioClip)");
        // Within 3 cents; a semitone is 100.
        Assert.Equal(0, expected.CentsOf(Heard(stringNumber, expected)), 3.0);
    }

    [Fact]
    public void A_probe_placed_again_on_the_same_string_sounds_again_and_one_that_stays_does_not()
    {
        Put(2, 1);
        _rig.Step(5);
        Put(2, 3);
        _rig.Step(5);
        // Back at the fret line, where the probe had snapped to: the new placement still sounds the open string.
        Put(2, 0);
        _rig.Step(5);

        Assert.Equal(["Sounds: C4 (string 2, fret 1)", "Sounds: D4 (string 2, fret 3)", "Sounds: B3 (string 2, fret 0)"], Sounds);
        Assert.Equal(0, Pitch.Parse("B3").CentsOf(Heard(2, Pitch.Parse("B3"))), 3.0);
    }
}
