/*
 * Exercises the audio path from microphone to voice output in real time and reports measurements
 * as text. It opens the device, starts recording into a looping voice, waits for the first sample,
 * then pumps the audio system until the time is up. Only afterwards does it read back the
 * recording and the voice's output, measuring the pitch and level of the first and the pitch of
 * the second.
 */
using System.Diagnostics;
using System.Globalization;
using Fretline.Platform.Audio;
using Fretline.Platform.Log;

namespace Fretline.Desktop.Audio;

/// <summary>A hands-on check of the SDL device: records the first microphone for a while in real time and prints what came in.</summary>
public static class SdlAudioProbe
{
    /// <summary>Records <paramref name="seconds"/> s at <paramref name="rate"/> Hz from the first microphone, plays a plucked string, and writes a report; 0 when samples arrived.</summary>
    public static int Run(TextWriter report, double seconds = 2, int rate = 44100, string? micFile = null)
    {
        var device = SdlAudioDevice.Open();
        if (device == null)
        {
            report.WriteLine("probe: no SDL audio device");
            return 1;
        }
        report.WriteLine($"probe: driver {device.Driver}, devices [{string.Join(", ", device.RecordingDevices)}]");
        using var audio = new AudioSystem(device, new AudioOptions { MicFile = micFile });
        string[] mics = audio.Microphone.Devices;
        if (mics.Length == 0)
        {
            report.WriteLine("probe: no microphone");
            return 1;
        }
        var voice = audio.CreateVoice();
        voice.Clip = audio.Microphone.Start(mics[0], true, 10, rate);
        if (voice.Clip == null)
            return 1;
        voice.Loop = true;
        // Keeps the microphone out of the speakers, where it could feed back; its output is still
        // read for the report.
        voice.ToSpeakers = false;
        var wait = Stopwatch.StartNew();
        // Waits at most one second. A timeout is reported but does not end the probe.
        bool first = audio.Microphone.WaitForFirstSample(mics[0], 1.0);
        report.WriteLine($"probe: first sample {(first ? "after" : "not within")} {wait.Elapsed.TotalMilliseconds:0.0} ms, position {audio.Microphone.GetPosition(mics[0])}");
        voice.Play();
        var pluck = audio.CreateVoice();
        pluck.Clip = AudioClip.PluckedString("A2", 110f, 1f, audio.OutputSampleRate);
        pluck.Play();

        var frame = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        while (total.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(16);
            // The measured time is pumped, not the nominal 16 ms, because Sleep may overshoot.
            double elapsed = frame.Elapsed.TotalSeconds;
            frame.Restart();
            audio.Pump(elapsed);
        }
        int position = audio.Microphone.GetPosition(mics[0]);
        double recordedSeconds = total.Elapsed.TotalSeconds;
        // Takes at most the last second: at 44100 Hz, position 66150 reads 44100 samples from
        // offset 22050, while position 20000 reads 20000 from 0.
        var recorded = new float[Math.Min(position, rate)];
        voice.Clip.GetData(recorded, Math.Max(0, position - recorded.Length));
        var output = new float[4800];
        voice.GetOutputData(output, 0);
        // The invariant culture keeps the decimal point the same on every machine.
        report.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"probe: {position} samples in {recordedSeconds:0.000} s ({position / recordedSeconds:0} per s at {rate} Hz); " +
            $"last second {SignalMeasure.ZeroCrossingHz(recorded, rate):0.00} Hz, rms {SignalMeasure.Rms(recorded):0.0000}; voice output {SignalMeasure.ZeroCrossingHz(output, audio.OutputSampleRate):0.00} Hz"));
        EngineLog.Write("probe: done");
        return position > 0 ? 0 : 1;
    }
}
