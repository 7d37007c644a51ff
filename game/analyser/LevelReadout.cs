using System.Globalization;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.Analyser;

/// <summary>Shows the analyser's results as text, its level on a meter, and whether it records.</summary>
public class LevelReadout : Behaviour
{
    /// <summary>The status line while recording nothing.</summary>
    public const string IdleText = "Not recording";

    /// <summary>The status line when the analyser found no microphone to record from.</summary>
    public const string NoMicrophoneText = "No microphone found";

    /// <summary>The lowest level the meter shows, in dB (the analyser's floor).</summary>
    public const float FloorDb = -80;

    /// <summary>The level shown for silence (nothing recorded, or a block of zeros): no level at all, not 0 dB, the loudest.</summary>
    public const string SilenceText = "-∞ dB";

    private static readonly Color Track = new(0.14f, 0.16f, 0.21f);
    private static readonly Color Low = new(0.25f, 0.8f, 0.4f);
    private static readonly Color Middle = new(0.95f, 0.8f, 0.25f);
    private static readonly Color High = new(0.95f, 0.3f, 0.25f);

    /// <summary>The analyser whose results are shown.</summary>
    public MicDecode? decode;

    public Label? rmsText;
    public Label? decibelText;
    public Label? frequencyText;
    public Label? statusText;

    /// <summary>The start and stop buttons: each can be pressed only when it would change something, and looks it.</summary>
    public Button? startButton, stopButton;

    /// <summary>The level meter, drawn over <see cref="meterArea"/>.</summary>
    public Shapes? meter;

    public RectF meterArea;

    private float _rms = float.NaN;
    private float _db = float.NaN;
    private float _hz = float.NaN;
    private int _state = -1;

    protected override void Update()
    {
        if (decode == null)
            return;
        var state = decode.IsRunning ? 2 : decode.isMicrophoneDetected ? 1 : 0;
        if (state != _state)
        {
            _state = state;
            statusText?.Text = state switch
            {
                2 => $"Recording from \"{decode._inputDevice}\"",
                1 => IdleText,
                _ => NoMicrophoneText,
            };
            // Without a microphone the start button stays pressable: pressing it says why nothing records.
            startButton?.Interactable = state != 2;
            stopButton?.Interactable = state == 2;
        }
        if (!decode.VolumeRMS.Equals(_rms))
        {
            _rms = decode.VolumeRMS;
            rmsText?.Text = "RMS " + _rms.ToString("0.0000", CultureInfo.InvariantCulture);
        }
        // Silence reads as no level at all; the analyser's own figure for it (0 dB stopped, its floor while recording) would not.
        var db = decode.VolumeRMS > 0 ? decode.VolumeDecibel : float.NegativeInfinity;
        if (!db.Equals(_db))
        {
            _db = db;
            decibelText?.Text = float.IsNegativeInfinity(db) ? SilenceText : db.ToString("0.0", CultureInfo.InvariantCulture) + " dB";
            DrawMeter(db);
        }
        if (!decode.Frequency.Equals(_hz))
        {
            _hz = decode.Frequency;
            frequencyText?.Text = _hz.ToString("0.0", CultureInfo.InvariantCulture) + " Hz";
        }
    }

    private void DrawMeter(float db)
    {
        if (meter == null)
            return;
        meter.Clear();
        meter.FillRect(meterArea, Track);
        if (float.IsNegativeInfinity(db))
            return;
        Zone(FloorDb, -18, Low, db);
        Zone(-18, -6, Middle, db);
        Zone(-6, 0, High, db);
    }

    private void Zone(float from, float to, Color color, float db)
    {
        if (db <= from)
            return;
        var left = X(from);
        var right = X(MathF.Min(db, to));
        meter!.FillRect(new RectF(left, meterArea.Y, right - left, meterArea.Height), color);
    }

    private float X(float db) => meterArea.X + meterArea.Width * Math.Clamp((db - FloorDb) / -FloorDb, 0, 1);
}
