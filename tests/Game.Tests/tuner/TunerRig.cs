using System.Numerics;
using Fretline.Game.Tuner;
using Fretline.Platform.Scenes;
using Fretline.Tests.PitchInput;

namespace Fretline.Tests.Tuner;

/// <summary>A scene with a tuner, its needle, light and string marker; the marker's parent is offset so local and world positions differ.</summary>
internal sealed class TunerRig : IDisposable
{
    public static readonly Vector3 ParentOffset = new(1, 0.5f, 0);

    public TunerRig(bool stringMode = false)
    {
        BasicUsage.ResetState();
        World = new TestWorld(() =>
        {
            var strings = new GameObject("Strings");
            strings.Transform.Position = ParentOffset;
            Marker = strings.CreateChild("SelectedCircle");
            Marker.Transform.Position = new Vector3(-50, NoteFreqency.Y, NoteFreqency.Z);
            Needle = new GameObject("Needle");
            Light = new GameObject("Light");
            Light.SetActive(false);
            Tuner = new GameObject("Tuner").AddComponent<NoteFreqency>();
            Tuner.CirclePos = Marker;
            Tuner.strelka = Needle;
            Tuner.lightRightTuning = Light;
        });
        World.Step();
        if (stringMode)
            Tuner.ClickStart();
    }

    public TestWorld World { get; }

    public NoteFreqency Tuner { get; private set; } = null!;

    public GameObject Marker { get; private set; } = null!;

    public GameObject Needle { get; private set; } = null!;

    public GameObject Light { get; private set; } = null!;

    /// <summary>Hands the tuner a frequency in Hz and gives the index of the string it then marks, lowest 0, or -1 for none.</summary>
    public int Marked(float f)
    {
        Tuner.Сhange(f);
        return Tuner.MarkedString is { } open ? Tuner.Tuning.Strings.ToList().IndexOf(open) : -1;
    }

    public void Dispose() => World.Dispose();
}
