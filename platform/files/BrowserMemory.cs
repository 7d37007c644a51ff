namespace Fretline.Platform.Files;

/// <summary>What the file dialogs of a game remember between openings.</summary>
internal sealed class BrowserMemory
{
    public string? LastDirectory;
}
