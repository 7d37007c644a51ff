using Fretline.Game.PitchInput;
using Fretline.Platform.Audio;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.PitchInput;

/// <summary>A scene with one detector on an object with its audio source, and the label of its button.</summary>
internal sealed class DetectorRig : IDisposable
{
    public DetectorRig(IAudioDevice device, Action<PitchDetection>? setUp = null)
    {
        World = new TestWorld(device, () =>
        {
            var obj = new GameObject("Detector");
            obj.AddComponent<AudioSource>().ToSpeakers = false;
            Detection = obj.AddComponent<PitchDetection>();
            Caption = new GameObject("Caption").AddComponent<Label>();
            Caption.Text = PitchDetection.StartCaption;
            Detection._startButtonText = Caption;
            setUp?.Invoke(Detection);
        });
        World.Step();
    }

    /// <summary>A rig whose one microphone records a sine of the pitch at rates from min to max Hz.</summary>
    public static DetectorRig WithTone(double hz, int min = 48000, int max = 48000, float amplitude = 0.5f, Action<PitchDetection>? setUp = null) =>
        new(new VirtualAudioDevice(new VirtualMicrophone("Test mic", rate => new Sine(hz, rate, amplitude), min, max)), setUp);

    public TestWorld World { get; }

    public PitchDetection Detection { get; private set; } = null!;

    public Label Caption { get; private set; } = null!;

    public IEnumerable<string> Faults => World.Log.Where(l => l.Contains("Exception", StringComparison.Ordinal));

    public void Dispose() => World.Dispose();
}
