using Fretline.Game.Analyser;
using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Analyser;

/// <summary>A scene with the analyser on an object with its audio source, the analysed rate set to the output rate; the class-wide settings go back to their defaults at the end.</summary>
internal sealed class AnalyserRig : IDisposable
{
    public AnalyserRig(IAudioDevice device, Action<MicDecode>? setUp = null, bool withSource = true)
    {
        World = new TestWorld(device, () =>
        {
            var obj = new GameObject("MicDecode");
            if (withSource)
                obj.AddComponent<AudioSource>().ToSpeakers = false;
            Decode = obj.AddComponent<MicDecode>();
            Decode._microphoneSampleRate = AudioSettings.OutputSampleRate;
            setUp?.Invoke(Decode);
        });
        World.Step();
    }

    /// <summary>A rig whose one microphone records the samples over and over at their rate.</summary>
    public static AnalyserRig Recording(float[] samples, int rate, Action<MicDecode>? setUp = null) =>
        new(new VirtualAudioDevice(new VirtualMicrophone("Test mic", _ => new LoopedSamples(samples), rate, rate)), setUp);

    public TestWorld World { get; }

    public MicDecode Decode { get; private set; } = null!;

    public IEnumerable<string> Faults => World.Log.Where(l => l.Contains("Exception", StringComparison.Ordinal));

    /// <summary>Starts recording and runs frames for a number of seconds.</summary>
    public void RecordFor(double seconds)
    {
        Decode.StartRecording();
        World.Step((int)Math.Round(seconds / TestWorld.Frame));
    }

    public void Dispose()
    {
        World.Dispose();
        MicDecodeSettings.audioSamples = 8192;
        MicDecodeSettings.decibelReference = 1.0f;
        MicDecodeSettings.decodeThreshold = 0.009f;
        MicDecodeSettings.debugState = MicDecodeSettings.Debug.Off;
    }
}
