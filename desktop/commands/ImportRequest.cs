namespace Fretline.Desktop.Commands;

/// <summary>What one run of the <c>import</c> command is asked to do.</summary>
/// <param name="File">The song file.</param>
/// <param name="Track">The track's index over all the file's tracks, or null for the default track.</param>
/// <param name="Output">The score file to write, or null for standard output.</param>
/// <param name="List">Whether to print the track's notes.</param>
/// <param name="Tracks">Whether to print the file's tracks.</param>
public sealed record ImportRequest(string File, int? Track, string? Output, bool List, bool Tracks);
