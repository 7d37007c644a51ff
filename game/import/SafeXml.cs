using System.Xml;
using System.Xml.Linq;

namespace Fretline.Game.Import;

/// <summary>Loads XML from a file without following any link outside it: no document type definitions, no external entities.</summary>
internal static class SafeXml
{
    /// <summary>The document in the stream; throws <see cref="XmlException"/> when it is not well-formed.</summary>
    public static XDocument Load(Stream stream)
    {
        var settings = new XmlReaderSettings
        {
            // MusicXML files start with a DOCTYPE line; it is passed over, never fetched or expanded.
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            MaxCharactersFromEntities = 1024,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        using var reader = XmlReader.Create(stream, settings);
        return XDocument.Load(reader, LoadOptions.None);
    }
}
