namespace Fretline.Game.Analyser;

/// <summary>The analyser's class-wide settings in a game, which <see cref="MicDecodeSettings"/> shows.</summary>
internal sealed class AnalyserState
{
    public int AudioSamples = 8192;
    public float DecibelReference = 1.0f;
    public float DecodeThreshold = 0.009f;
    public MicDecodeSettings.Debug DebugState = MicDecodeSettings.Debug.Off;
}
