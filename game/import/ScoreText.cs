/*
 * Streams a score's object graph through one Utf8JsonWriter into memory and returns the bytes as a
 * string. Write opens the document and hands the writer to the section methods in turn; Map wraps
 * the four id-keyed tables and calls the matching method for an entry's fields, and the small
 * helpers at the end leave out fields that are null. SongImport hashes the resulting text to name
 * the song, so a change in field order, number spelling or omitted fields gives the same song a
 * different key.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fretline.Game.Score;

namespace Fretline.Game.Import;

/// <summary>Writes an imported score as document text, as <see cref="Serialize.ToJson"/> writes it (the same text, but for the spelling of escaped control characters), without the general writer's reflection, which costs a command-line import most of its time.</summary>
/// <remarks>It knows the fields an import fills: song information, timeline, measures, notes and both hands' records.</remarks>
public static class ScoreText
{
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = false };

    /// <summary>The compact document text of an imported score.</summary>
    public static string Write(ScoreJson document)
    {
        ArgumentNullException.ThrowIfNull(document);
        using var buffer = new MemoryStream();
        // The writer has its own scope because disposing it flushes its last bytes into the
        // buffer; reading the buffer inside the scope could cut the text short.
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            if (document.score is { } score)
            {
                w.WriteStartObject("score");
                if (score.Infos is { } infos)
                    Infos(w, infos);
                Ids(w, "timeline", score.Timeline);
                Map(w, "measure", score.Measure, Measure);
                Map(w, "note", score.Note, Note);
                Map(w, "rightHand", score.RightHand, RightHand);
                Map(w, "leftHand", score.LeftHand, LeftHand);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // GetBuffer hands out the backing array without a copy, and that array can be longer than
        // what was written, so Length bounds the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void Infos(Utf8JsonWriter w, Infos infos)
    {
        w.WriteStartObject("infos");
        Text(w, "title", infos.Title);
        Text(w, "artist", infos.Artist);
        Text(w, "guitarType", infos.GuitarType);
        if (infos.Tuning is { } tuning)
        {
            w.WriteStartArray("tuning");
            foreach (var t in tuning)
            {
                // A null string keeps its place in the array, so the entries after it don't shift.
                if (t == null)
                {
                    w.WriteNullValue();
                    continue;
                }
                w.WriteStartObject();
                Long(w, "string", t.String);
                Text(w, "pitch", t.Pitch);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        Text(w, "capo", infos.Capo);
        w.WriteEndObject();
    }

    private static void Measure(Utf8JsonWriter w, The1_Value m)
    {
        Long(w, "bpm", m.Bpm);
        Long(w, "beat", m.Beat);
        Long(w, "beatType", m.BeatType);
        Ids(w, "notes", m.Notes);
        Text(w, "sectionName", m.SectionName);
    }

    private static void Note(Utf8JsonWriter w, Note n)
    {
        if (n.Time is { } time)
        {
            // As the general writer does: the shortest text that reads back, with a decimal point.
            var text = time.ToString("R", CultureInfo.InvariantCulture);
            // For example 4 becomes 4.0, 0.5 stays, and 1E-06 stays because it has an exponent. It
            // goes out raw since WriteNumber would write 4 without the point.
            w.WritePropertyName("time");
            w.WriteRawValue(text.Contains('.', StringComparison.Ordinal) || text.Contains('E', StringComparison.Ordinal) ? text : text + ".0");
        }
        // A length such as 1.5 gets no type from ScoreConversion, so the field is left out and
        // time alone carries it.
        if (n.Type is { } type)
            w.WriteString("type", TypeEnumConverter.Written(type));
        Ids(w, "leftHand", n.LeftHand);
        Ids(w, "rightHand", n.RightHand);
    }

    private static void RightHand(Utf8JsonWriter w, RightHand r)
    {
        // Here the string number is a JSON number, while the tuning's goes through Long and
        // becomes quoted text.
        if (r.String is { } s)
            w.WriteNumber("string", s);
        Text(w, "strock", r.Strock);
    }

    private static void LeftHand(Utf8JsonWriter w, LeftHand l)
    {
        if (l.Pitch is { } pitch)
        {
            w.WriteStartObject("pitch");
            foreach (var (key, value) in pitch)
                w.WriteString(key, value);
            w.WriteEndObject();
        }
        if (l.Fingering is { } finger)
            w.WriteString("fingering", FingeringConverter.Written(finger));
        if (l.Fret is { } fret)
            w.WriteNumber("fret", fret);
        if (l.String is { } s)
            w.WriteNumber("string", s);
        // An empty barre is the one field written as null.
        w.WriteNull("bar");
    }

    /// <summary>
    /// The callback writes properties only, as Map opens and closes the object around it. A null
    /// map drops the whole property, an empty one gives {}, and a null entry keeps its key with a
    /// null value.
    /// </summary>
    private static void Map<T>(Utf8JsonWriter w, string name, Dictionary<string, T?>? map, Action<Utf8JsonWriter, T> write) where T : class
    {
        if (map == null)
            return;
        w.WriteStartObject(name);
        foreach (var (key, value) in map)
        {
            if (value == null)
            {
                w.WriteNull(key);
                continue;
            }
            w.WriteStartObject(key);
            write(w, value);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Ids are written as quoted text, so 12 becomes "12". An empty array is still written as [],
    /// as for the hands of a rest; only null omits the property.
    /// </summary>
    private static void Ids(Utf8JsonWriter w, string name, long[]? ids)
    {
        if (ids == null)
            return;
        w.WriteStartArray(name);
        foreach (var id in ids)
            w.WriteStringValue(id.ToString(CultureInfo.InvariantCulture));
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes the number as quoted text: a bpm of 120 becomes "120".
    /// </summary>
    private static void Long(Utf8JsonWriter w, string name, long? value)
    {
        if (value is { } v)
            w.WriteString(name, v.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// An empty text is still written; only null leaves the property out.
    /// </summary>
    private static void Text(Utf8JsonWriter w, string name, string? value)
    {
        if (value != null)
            w.WriteString(name, value);
    }
}
