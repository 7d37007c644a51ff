namespace Fretline.Platform.Log;

/// <summary>The engine log: plain text lines to standard output, an optional file and test captures.</summary>
public static class EngineLog
{
}
