namespace Fretline.Desktop;

/// <summary>A press of the control with a caption at a frame (the first frame is 1).</summary>
public readonly record struct ScriptedClick(string Caption, int Frame)
{
    /// <summary>Reads "CAPTION@FRAME"; the last '@' separates the frame, so captions may hold '@'.</summary>
    public static bool TryParse(string text, out ScriptedClick click, out string error)
    {
        click = default;
        error = "";
        var at = text.LastIndexOf('@');
        if (at <= 0 || !int.TryParse(text.AsSpan(at + 1), out var frame) || frame < 1)
        {
            error = $"--click wants \"CAPTION@FRAME\" with a frame of 1 or more, got \"{text}\"";
            return false;
        }
        click = new ScriptedClick(text[..at], frame);
        return true;
    }
}
