using Fretline.Game.PitchInput;
using Fretline.Platform.Audio;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Tests.PitchInput;

/// <summary>A scene with one demonstration detector on an object with its audio source, and its note label.</summary>
internal sealed class DemoRig<T> : IDisposable
    where T : DemoNoteDetector, new()
{
    public const string Untouched = "(label as the scene made it)";

    public DemoRig(IAudioDevice device, Action<T>? setUp = null, bool permission = true)
    {
        World = new TestWorld(device, () =>
        {
            var obj = new GameObject("Demo");
            obj.AddComponent<AudioSource>().ToSpeakers = false;
            Demo = obj.AddComponent<T>();
            Label = new GameObject("NoteText").AddComponent<Label>();
            Label.Text = Untouched;
            Demo.noteText = Label;
            setUp?.Invoke(Demo);
        });
        World.Audio.Microphone.PermissionGranted = permission;
        World.Step();
    }

    /// <summary>A rig whose one microphone records a sine of the pitch.</summary>
    public static DemoRig<T> WithTone(double hz, float amplitude = 0.5f, Action<T>? setUp = null, bool permission = true) =>
        new(new VirtualAudioDevice(new VirtualMicrophone("Test mic", rate => new Sine(hz, rate, amplitude))), setUp, permission);

    public TestWorld World { get; }

    public T Demo { get; private set; } = null!;

    public Label Label { get; private set; } = null!;

    public IEnumerable<string> Faults => World.Log.Where(l => l.Contains("Exception", StringComparison.Ordinal));

    /// <summary>Presses the on-screen control with the caption in the next frame, then runs the frames.</summary>
    public void Press(string caption, int frames = 1)
    {
        World.Engine.Input.ScriptedClicks.Add(caption);
        World.Step(frames);
    }

    public IEnumerable<string> Texts => World.Engine.VisibleTexts();

    public void Dispose() => World.Dispose();
}
