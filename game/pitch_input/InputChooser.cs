using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.PitchInput;

/// <summary>The input button: each press moves the detector to the next microphone of the list, and the caption names the one chosen.</summary>
public class InputChooser : Behaviour
{
    /// <summary>What the caption puts before the microphone's name.</summary>
    public const string Prefix = "Input: ";

    /// <summary>Caption when there is no microphone.</summary>
    public const string NoneCaption = "Input: none";

    /// <summary>The longest name the caption shows whole; a longer one is cut, ending in "…", so the caption fits its button.</summary>
    public const int LongestName = 44;

    /// <summary>The detector whose microphone is chosen.</summary>
    public PitchDetection? detector;

    /// <summary>The button's caption.</summary>
    public Label? caption;

    /// <summary>Called with the microphone's name after each choice, to keep it.</summary>
    public Action<string>? chosen;

    /// <summary>The caption for a microphone's name, or for none.</summary>
    public static string Caption(string? device) => device switch
    {
        null => NoneCaption,
        { Length: > LongestName } => Prefix + device[..(LongestName - 1)] + "…",
        _ => Prefix + device,
    };

    /// <summary>Bound to the input button: chooses the microphone after the current one, the first after the last; while listening the recording moves to it.</summary>
    public void Next()
    {
        if (detector == null)
            return;
        var devices = Microphone.Devices;
        if (devices.Length == 0)
        {
            EngineLog.Write("Input: there is no microphone to choose");
            SetCaption(null);
            return;
        }
        var current = detector.Listening ? detector.selectedDevice : detector.ChosenDevice;
        var next = devices[(Array.IndexOf(devices, current) + 1) % devices.Length];
        EngineLog.Write(Prefix + next);
        detector.SwitchDevice(next);
        SetCaption(next);
        chosen?.Invoke(next);
    }

    protected override void Start() => SetCaption(detector?.ChosenDevice);

    private void SetCaption(string? device)
    {
        if (caption != null)
            caption.Text = Caption(device);
    }
}
