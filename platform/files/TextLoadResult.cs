namespace Fretline.Platform.Files;

/// <summary>What a text load gave: the text, or the reason it could not be read.</summary>
public readonly record struct TextLoadResult(string? Text, string? Error)
{
    public static TextLoadResult Loaded(string text) => new(text, null);

    public static TextLoadResult Failed(string error) => new(null, error);
}
