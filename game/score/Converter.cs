using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Fretline.Game.Score;

/// <summary>Holds the one set of reader and writer settings that every score document goes through.</summary>
public static class Converter
{
    /// <summary>The score document's settings: no metadata keys, no date recognition, the two enumeration converters and an ISO date converter.</summary>
    public static readonly JsonSerializerSettings Settings = new()
    {
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        Converters =
        {
            TypeEnumConverter.Singleton,
            FingeringConverter.Singleton,
            new IsoDateTimeConverter { DateTimeStyles = DateTimeStyles.AssumeUniversal },
        },
    };
}
