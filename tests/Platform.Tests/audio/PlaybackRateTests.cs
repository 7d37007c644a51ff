using Fretline.Platform.Audio;
using Fretline.Platform.Engine;
using Fretline.Platform.Scenes;

namespace Fretline.Tests.Audio;

public class PlaybackRateTests
{
    private const double Frame = 1 / 60.0;

    private static AudioClip Sine(double hz, int rate, float seconds, float amplitude = 0.5f)
    {
        var clip = AudioClip.Create("sine", (int)(rate * seconds), 1, rate);
        clip.SetData(Support.Sine.Samples(hz, rate, clip.Samples, amplitude), 0);
        return clip;
    }

    private static float[] Played(AudioClip clip, float rate, bool loop, int frames, int length = 16384)
    {
        using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions());
        var voice = audio.CreateVoice();
        voice.Clip = clip;
        voice.Loop = loop;
        voice.PlaybackRate = rate;
        voice.Play();
        for (int i = 0; i < frames; i++)
            audio.Pump(Frame);
        var output = new float[length];
        voice.GetOutputData(output, 0);
        return output;
    }

    // A semitone, a fret-22 string, octaves both ways, a clip at another rate than the output, and a loop whose seam is heard.
    [Theory]
    [InlineData(440.0, 48000, 1.0594631, false)]
    [InlineData(329.63, 48000, 3.5635948, false)]
    [InlineData(110.0, 44100, 2.0, false)]
    [InlineData(1000.0, 48000, 0.5, false)]
    [InlineData(440.0, 22050, 0.125, false)]
    [InlineData(440.0, 48000, 1.5, true)]
    public void A_clip_played_at_a_rate_sounds_at_the_rate_times_its_pitch_and_keeps_its_level(double hz, int clipRate, float rate, bool loop)
    {
        // Long enough that the measured block lies inside the clip, or across the loop's seam.
        var clip = Sine(hz, clipRate, loop ? 1f : 8f);
        var output = Played(clip, rate, loop, loop ? 45 : 20, 8192);

        Assert.InRange(Signal.ZeroCrossingHz(output, 48000), hz * rate * 0.999, hz * rate * 1.001);
        // A 0.5 sine, over a block that need not hold whole periods.
        Assert.InRange(Signal.Rms(output), 0.345f, 0.362f);
    }

    [Theory]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    [InlineData(1.5f, 40)]
    public void A_clip_without_loop_lasts_its_length_over_the_rate(float rate, int frames)
    {
        using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions());
        var voice = audio.CreateVoice();
        voice.Clip = Sine(440, 48000, 1f);
        voice.PlaybackRate = rate;
        voice.Play();
        audio.Pump(Frame * (frames - 1));
        Assert.True(voice.IsPlaying);
        audio.Pump(Frame);
        Assert.False(voice.IsPlaying);
    }

    // Read twice as fast, a 20 kHz tone would be 40 kHz: above half the output rate it would fold back as an 8 kHz
    // tone at full level if the clip were only interpolated; the filter takes it out, also a tone lifted just past
    // the half rate (13 kHz to 26 kHz). A tone well below the limit keeps its level.
    [Theory]
    [InlineData(20000.0, 2f, 0, 0.002)]
    [InlineData(15000.0, 3.5f, 0, 0.002)]
    [InlineData(13000.0, 2f, 0, 0.002)]
    [InlineData(6000.0, 2f, 0.35, 0.357)]
    [InlineData(3000.0, 3.5f, 0.35, 0.357)]
    public void What_a_faster_rate_lifts_past_half_the_output_rate_is_filtered_out(double hz, float rate, double leastRms, double mostRms)
    {
        var output = Played(Sine(hz, 48000, 4f), rate, loop: false, 20, 8192);
        Assert.InRange(Signal.Rms(output), leastRms, mostRms);
    }

    [Theory]
    [InlineData(100f, 8f)]
    [InlineData(0f, 0.125f)]
    [InlineData(-2f, 0.125f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1.25f, 1.25f)]
    public void The_rate_is_held_to_three_octaves_either_way(float asked, float kept)
    {
        using var audio = new AudioSystem(new VirtualAudioDevice(), new AudioOptions());
        var voice = audio.CreateVoice();
        voice.PlaybackRate = asked;
        Assert.Equal(kept, voice.PlaybackRate);
    }

    private sealed class Player : Behaviour
    {
        public AudioSource? Source;

        protected internal override void Start()
        {
            Source = GetComponent<AudioSource>();
            Source!.Play();
        }
    }

    // The mixer runs on the real clock: a slowed, stopped or hurried game leaves a sound's pitch and speed alone.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_time_scale_leaves_the_playback_rate_alone(float timeScale)
    {
        Player player = null!;
        var clip = Sine(220, 48000, 4f);
        using var world = new TestWorld(() =>
        {
            var obj = new GameObject("Sound");
            var source = obj.AddComponent<AudioSource>();
            source.Clip = clip;
            source.PlaybackRate = 1.5f;
            player = obj.AddComponent<Player>();
        });
        Time.TimeScale = timeScale;
        world.Step(20);
        var output = new float[8192];
        player.Source!.GetOutputData(output, 0);
        Assert.InRange(Signal.ZeroCrossingHz(output, 48000), 330 * 0.999, 330 * 1.001);
        Assert.Equal(1.5f, player.Source.PlaybackRate);
    }
}
