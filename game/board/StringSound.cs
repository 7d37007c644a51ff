using Fretline.Platform.Audio;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;

namespace Fretline.Game.Board;

/// <summary>The sound of one guitar string: the clip of the audio source on the same object.</summary>
public class StringSound : Behaviour
{
    /// <summary>The audio source on the same object, looked up when the component is created.</summary>
    public AudioSource? _stringSound;

    private AudioClip? _linedClip;
    private string _hitLine = "hit nothing";

    /// <summary>The log line of a probe that found this string: "hit " and the clip's name and kind.</summary>
    public string HitLine
    {
        get
        {
            var clip = _stringSound?.Clip;
            if (clip != _linedClip || _hitLine.Length == 0)
            {
                _linedClip = clip;
                _hitLine = "hit " + (clip?.ToString() ?? "nothing");
            }
            return _hitLine;
        }
    }

    protected override void Awake()
    {
        _stringSound = GetComponent<AudioSource>();
        if (_stringSound == null)
            EngineLog.Write($"StringSound on {GameObject.Name} has no audio source to play");
        // Made now, so a probe arriving mid-song writes its line without building it.
        _ = HitLine;
    }

    /// <summary>Plays the string's sound from its beginning.</summary>
    public void Play() => _stringSound?.Play();
}
