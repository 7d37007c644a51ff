using Fretline.Platform.Ui;
using Fretline.Platform.Scenes;

namespace Fretline.Game.PitchInput;

/// <summary>Three sliders that set the detector's ring size, buffer length and level gate, with their values and ranges.</summary>
public class TuningPitchSliders : Behaviour
{
    /// <summary>The detector whose settings are tuned.</summary>
    public PitchDetection? _pitchDetection;

    /// <summary>Shows the ring size.</summary>
    public Label? cumulativeDetectionsText;

    /// <summary>The ring size.</summary>
    public Slider? cumulativeDetectionsSlider;

    /// <summary>Shows the ring-size slider's minimum.</summary>
    public Label? minCD;

    /// <summary>Shows the ring-size slider's maximum.</summary>
    public Label? maxCD;

    /// <summary>Shows the buffer length.</summary>
    public Label? pitchTimeIntervalText;

    /// <summary>The buffer length, in milliseconds.</summary>
    public Slider? pitchTimeIntervalSlider;

    /// <summary>Shows the buffer-length slider's minimum.</summary>
    public Label? minPTI;

    /// <summary>Shows the buffer-length slider's maximum.</summary>
    public Label? maxPTI;

    /// <summary>Shows the level gate.</summary>
    public Label? minVolumeDbText;

    /// <summary>The level gate, in dB.</summary>
    public Slider? minVolumeDBSlider;

    /// <summary>Shows the level-gate slider's minimum.</summary>
    public Label? minVDb;

    /// <summary>Shows the level-gate slider's maximum.</summary>
    public Label? maxVDb;

    // One cached text per label, so a frame with nothing new builds no strings.
    private readonly CachedText<float>[] _texts =
    [
        NumberText.After("Current Cumulative Detections: "), NumberText.After(""), NumberText.After(""),
        NumberText.After("Current Pitch TimeInterval: "), NumberText.After(""), NumberText.After(""),
        NumberText.After("Current min Volume Db: "), NumberText.After(""), NumberText.After(""),
    ];

    private PitchDetection? Detector => _pitchDetection?.GetComponent<PitchDetection>();

    protected override void Start()
    {
        var detector = Detector;
        if (detector == null)
            return;
        cumulativeDetectionsSlider?.Value = detector.cumulativeDetections;
        pitchTimeIntervalSlider?.Value = detector.pitchTimeInterval;
        minVolumeDBSlider?.Value = detector.minVolumeDB;
    }

    protected override void Update()
    {
        var detector = Detector;
        if (cumulativeDetectionsSlider is { } cd)
        {
            Show(0, cd, cumulativeDetectionsText, minCD, maxCD);
            detector?.cumulativeDetections = (int)cd.Value;
        }
        if (pitchTimeIntervalSlider is { } pti)
        {
            Show(3, pti, pitchTimeIntervalText, minPTI, maxPTI);
            detector?.pitchTimeInterval = (int)pti.Value;
        }
        if (minVolumeDBSlider is { } db)
        {
            Show(6, db, minVolumeDbText, minVDb, maxVDb);
            detector?.minVolumeDB = db.Value;
        }
    }

    private void Show(int first, Slider slider, Label? value, Label? min, Label? max)
    {
        _texts[first].Show(value, slider.Value);
        _texts[first + 1].Show(min, slider.MinValue);
        _texts[first + 2].Show(max, slider.MaxValue);
    }
}
