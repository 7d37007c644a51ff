using System.Xml;
using Fretline.Platform.Files;

namespace Fretline.Game.Import;

/// <summary>Opens song files of every format the game imports, telling the format by the file's first bytes.</summary>
public static class SongFile
{
    /// <summary>The largest song file read, in bytes; tab files are rarely more than a few hundred KB.</summary>
    public const long MaxFileBytes = 32L << 20;

    /// <summary>The file name endings the game offers to import, lower case with the dot.</summary>
    public static IReadOnlyList<string> Extensions { get; } = [".gp3", ".gp4", ".gp5", ".gpx", ".gp", ".musicxml", ".xml", ".mxl", ".mid", ".midi"];

    /// <summary>Whether a file's name ends as an importable file's does (any case).</summary>
    public static bool IsImportable(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var extension = Path.GetExtension(path);
        return Extensions.Any(e => string.Equals(e, extension, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Reads a song file; throws <see cref="UnreadableFileException"/> when the file cannot be opened and <see cref="SongFormatException"/> when its content cannot be read.</summary>
    public static Song Read(string path) => Read(LocalFile.ReadAllBytes(path, MaxFileBytes));

    /// <summary>Reads a song from a file's bytes; throws <see cref="SongFormatException"/> when they are not a song that can be read.</summary>
    public static Song Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Song song;
        try
        {
            song = ReadAny(bytes);
        }
        catch (XmlException e)
        {
            throw new SongFormatException($"the XML is not well formed: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException or OverflowException or ArgumentException or IndexOutOfRangeException or InvalidOperationException or NotSupportedException)
        {
            throw new SongFormatException($"the file is damaged ({e.Message})", e);
        }
        if (song.Tracks.Count == 0)
            throw new SongFormatException("the file holds no track");
        return song;
    }

    /// <summary>The track the board plays unless told: the first six-string track that is not for drums, or null when there is none.</summary>
    public static int? DefaultTrack(Song song)
    {
        ArgumentNullException.ThrowIfNull(song);
        for (var i = 0; i < song.Tracks.Count; i++)
        {
            if (song.Tracks[i].Tuning.Length == 6 && !song.Tracks[i].IsPercussion)
                return i;
        }
        return null;
    }

    private static Song ReadZip(byte[] bytes)
    {
        using var zip = BoundedZip.Open(bytes);
        if (BoundedZip.Find(zip, "Content/score.gpif") is { } score)
            return GpifReader.Read(BoundedZip.Read(score));
        if (MusicXmlScore(zip) is { } musicXml)
            return MusicXmlReader.Read(BoundedZip.Read(musicXml));
        throw new SongFormatException("the zip file holds neither a Guitar Pro score (Content/score.gpif) nor a MusicXML score");
    }

    // A compressed MusicXML file names its score in META-INF/container.xml; failing that, the first .musicxml or .xml entry outside META-INF.
    private static System.IO.Compression.ZipArchiveEntry? MusicXmlScore(System.IO.Compression.ZipArchive zip)
    {
        if (BoundedZip.Find(zip, "META-INF/container.xml") is { } container)
        {
            var path = SafeXml.Load(BoundedZip.Read(container)).Descendants()
                .FirstOrDefault(static e => e.Name.LocalName == "rootfile")?.Attribute("full-path")?.Value;
            if (path != null && BoundedZip.Find(zip, path) is { } named)
                return named;
        }
        return zip.Entries.FirstOrDefault(static e => !e.FullName.StartsWith("META-INF/", StringComparison.OrdinalIgnoreCase)
            && (e.FullName.EndsWith(".musicxml", StringComparison.OrdinalIgnoreCase) || e.FullName.EndsWith(".xml", StringComparison.OrdinalIgnoreCase)));
    }

    private static Song ReadAny(byte[] bytes)
    {
        if (GuitarProReader.Recognises(bytes))
            return GuitarProReader.Read(bytes);
        if (GpxContainer.Recognises(bytes))
            return GpifReader.Read(GpxContainer.Score(bytes));
        if (BoundedZip.Recognises(bytes))
            return ReadZip(bytes);
        if (MidiChecker.Recognises(bytes))
            return MidiReader.Read(bytes);
        if (MusicXmlReader.Recognises(bytes))
            return MusicXmlReader.Read(new MemoryStream(bytes, writable: false));
        throw new SongFormatException("this is not a Guitar Pro, MusicXML or MIDI file");
    }
}
