using Fretline.Platform.Audio;

namespace Fretline.Tests.Audio;

[Collection(MeasuredAlone.Name)]
public class AudioVoiceTests
{
    private const double Frame = 1 / 60.0;

    private static AudioClip Sine(double hz, int rate, float seconds)
    {
        var clip = AudioClip.Create("sine", (int)(rate * seconds), 1, rate);
        var data = new float[clip.Samples];
        new Sine(hz, rate).Read(data);
        clip.SetData(data, 0);
        return clip;
    }

    [Theory]
    [InlineData(110.0)]
    [InlineData(440.0)]
    [InlineData(1000.0)]
    public void A_44100_Hz_clip_keeps_its_frequency_at_the_48000_Hz_output(double hz)
    {
        using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions());
        var voice = audio.CreateVoice();
        voice.Clip = Sine(hz, 44100, 1f);
        voice.Loop = true;
        voice.Play();
        for (int i = 0; i < 90; i++) // 1.5 s, so the loop seam is inside the measured block
            audio.Pump(Frame);

        var output = new float[32768];
        voice.GetOutputData(output, 0);
        Assert.InRange(Signal.ZeroCrossingHz(output, 48000), hz * 0.999, hz * 1.001);
        Assert.InRange(Signal.Rms(output), 0.35f, 0.36f); // a 0.5 sine: nothing lost to the resampler
        var right = new float[32768];
        voice.GetOutputData(right, 1);
        Assert.Equal(output, right); // a mono clip feeds both channels
    }

    // A voice given a new clip, as when the microphone is switched, must not hand out the old clip's sound.
    [Fact]
    public void A_new_clip_starts_with_an_empty_history()
    {
        using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions());
        var voice = audio.CreateVoice();
        voice.Clip = Sine(440, 48000, 1f);
        voice.Loop = true;
        voice.Play();
        for (int i = 0; i < 10; i++)
            audio.Pump(Frame);
        var output = new float[4800];
        voice.GetOutputData(output, 0);
        Assert.True(Signal.Rms(output) > 0.3f);

        voice.Clip = AudioClip.Create("silence", 48000, 1, 48000);
        voice.GetOutputData(output, 1);
        Assert.All(output, s => Assert.Equal(0f, s));
        voice.Play();
        audio.Pump(Frame);
        voice.GetOutputData(output, 0);
        Assert.All(output, s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(1f, true, 0f)]
    [InlineData(3f, false, 1f)] // volume is held to 0..1
    public void A_voice_on_the_recording_gives_back_the_newest_recorded_samples(float volume, bool mute, float gain)
    {
        using var audio = new AudioSystem(
            new VirtualAudioDevice(new VirtualMicrophone("Mic", _ => new CountingSource())), new AudioOptions());
        var voice = audio.CreateVoice();
        voice.Clip = audio.Microphone.Start("Mic", true, 1, 48000);
        voice.Loop = true;
        voice.Volume = volume;
        voice.Mute = mute;
        voice.ToSpeakers = false;
        Assert.True(audio.Microphone.WaitForFirstSample("Mic", 0.1));
        voice.Play();

        // 100 frames: the 1 s recording has gone round its loop once and the voice followed it.
        var output = new float[4800];
        for (int frame = 1; frame <= 100; frame++)
        {
            audio.Pump(Frame);
            long written = 480 + frame * 800L;
            voice.GetOutputData(output, 0);
            // The newest output is the recorded sample one hop behind the write position, never ahead of it.
            long newest = written - 1 - 480;
            for (int k = 0; k < output.Length; k++)
            {
                long n = newest - (output.Length - 1 - k);
                float expected = n < 0 ? 0 : CountingSource.ValueOf(n) * gain;
                Assert.Equal(expected, output[k], 6);
            }
        }
        Assert.True(voice.IsPlaying);
        Assert.Equal(0f, Signal.Rms(((VirtualAudioDevice)audio.Device).LastOutput)); // not to the speakers
    }

    [Fact]
    public void A_voice_stays_behind_a_recording_that_delivers_in_bursts()
    {
        var device = new ManualMicDevice();
        using var audio = new AudioSystem(device, new AudioOptions());
        var voice = audio.CreateVoice();
        voice.Clip = audio.Microphone.Start("Manual", true, 1, 48000);
        voice.Loop = true;
        device.Push(300);
        voice.Play();

        // The voice wants 800 samples a frame but plays only the 300 that exist, then catches up
        // without a gap once the next burst arrives.
        audio.Pump(Frame);
        device.Push(2000);
        audio.Pump(Frame);
        audio.Pump(Frame);

        var output = new float[2000];
        voice.GetOutputData(output, 0);
        var expected = Enumerable.Repeat(0f, 100).Concat(Enumerable.Range(0, 1900).Select(n => CountingSource.ValueOf(n)));
        Assert.Equal(expected, output);
        Assert.Equal(2300, audio.Microphone.GetPosition("Manual"));
    }

    [Fact]
    public void A_voice_that_falls_far_behind_the_recording_catches_up()
    {
        var device = new ManualMicDevice();
        using var audio = new AudioSystem(device, new AudioOptions());
        var voice = audio.CreateVoice();
        voice.Clip = audio.Microphone.Start("Manual", true, 10, 48000);
        device.Push(800);
        voice.Play();
        audio.Pump(Frame);

        // Half a second more than the frames asked for arrives at once, as a device running fast would.
        device.Push(800 + 24000);
        audio.Pump(Frame);

        var output = new float[800];
        voice.GetOutputData(output, 0);
        // It resumed 50 ms behind the write position and played one frame from there.
        long from = 800 + 800 + 24000 - 2400;
        Assert.Equal(Enumerable.Range(0, 800).Select(k => CountingSource.ValueOf(from + k)), output);
    }

    [Fact]
    public void Play_restarts_and_a_clip_without_loop_ends_in_silence()
    {
        using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions());
        var clip = AudioClip.Create("ramp", 1000, 1, 48000);
        clip.SetData(Enumerable.Range(0, 1000).Select(n => CountingSource.ValueOf(n)).ToArray(), 0);
        var voice = audio.CreateVoice();
        voice.Clip = clip;
        voice.Play();
        audio.Pump(Frame); // 800 samples
        voice.Play();
        audio.Pump(Frame); // from the beginning again: 800 samples, 0..799
        var output = new float[1600];
        voice.GetOutputData(output, 0);
        Assert.Equal(CountingSource.ValueOf(799), output[799]);
        Assert.Equal(CountingSource.ValueOf(0), output[800]);
        Assert.Equal(CountingSource.ValueOf(799), output[1599]);
        Assert.True(voice.IsPlaying);

        audio.Pump(Frame); // 200 more samples, then the end
        Assert.False(voice.IsPlaying);
        voice.GetOutputData(output, 0);
        Assert.Equal(CountingSource.ValueOf(999), output[1599 - 600]);
        Assert.All(output[1000..], s => Assert.Equal(0f, s));
        // Stereo mix at the speakers carries the same signal on both channels.
        var last = ((VirtualAudioDevice)audio.Device).LastOutput;
        Assert.Equal(1600, last.Length);
        Assert.Equal(CountingSource.ValueOf(800), last[0]);
        Assert.Equal(CountingSource.ValueOf(800), last[1]);
    }

    [Fact]
    public void Output_data_longer_than_the_history_is_zero_in_front()
    {
        using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions());
        var voice = audio.CreateVoice();
        voice.Clip = Sine(1000, 48000, 1f);
        voice.Loop = true;
        voice.Play();
        for (int i = 0; i < 60; i++)
            audio.Pump(Frame);
        var output = new float[AudioVoice.HistoryLength + 100];
        voice.GetOutputData(output, 0);
        Assert.All(output[..100], s => Assert.Equal(0f, s));
        Assert.InRange(Signal.Rms(output.AsSpan(100)), 0.35f, 0.36f);
        Assert.Throws<ArgumentOutOfRangeException>(() => voice.GetOutputData(output, 2));
    }

    [Fact]
    public void Pump_allocates_nothing_after_warm_up()
    {
        using var audio = new AudioSystem(
            new VirtualAudioDevice(new VirtualMicrophone("Mic", rate => new Sine(110, rate))),
            new AudioOptions());
        var mic = audio.CreateVoice();
        mic.Clip = audio.Microphone.Start("Mic", true, 10, 44100);
        mic.Loop = true;
        mic.ToSpeakers = false;
        mic.Play();
        var strings = new AudioVoice[6];
        for (int i = 0; i < strings.Length; i++)
        {
            strings[i] = audio.CreateVoice();
            strings[i].Clip = AudioClip.PluckedString("s" + i, 82.41f * (i + 1), 1f, 48000);
            // Played once at the fastest rate used below, so each voice's filter table has grown to its size.
            strings[i].PlaybackRate = 3.5f;
            strings[i].Play();
        }
        var output = new float[4800];
        for (int i = 0; i < 10; i++)
        {
            audio.Pump(Frame);
            mic.GetOutputData(output, 0);
        }
        float[] rates = [1f, 1.0594631f, 2f, 3.5f, 0.75f, 1.5f];

        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                audio.Pump(Frame);
                mic.GetOutputData(output, 0);
                if (i % 100 == 0)
                {
                    // A string plucked at another fret: a new rate, a new filter table in the same memory.
                    strings[i / 100].PlaybackRate = rates[i / 100];
                    strings[i / 100].Play();
                }
            }
        });

        Assert.Equal(0, allocated);
        Assert.InRange(Signal.ZeroCrossingHz(output, 48000), 109.9, 110.1);
    }
}
