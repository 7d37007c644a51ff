using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Fretline.Game.Library;

/// <summary>The songs folder's index as text: one JSON object with the list of kept songs. An entry that cannot be used is passed over with the reason.</summary>
public static class SongIndex
{
    private const string SongsKey = "songs";
    private const string KeyKey = "key";
    private const string TitleKey = "title";
    private const string ArtistKey = "artist";
    private const string TuningKey = "tuning";
    private const string SecondsKey = "seconds";
    private const string OpenedKey = "opened";
    private const string SourceKey = "source";
    private const string TrackKey = "track";

    // Longest text kept of a title, artist, tuning, file or track name, in characters.
    private const int MaxText = 500;

    /// <summary>The songs of an index text, in its order; false with the reason when the text is no index at all. Entries that cannot be used are left out and told in <paramref name="skipped"/>.</summary>
    public static bool TryRead(string text, List<KeptSong> songs, List<string> skipped, out string? error)
    {
        ArgumentNullException.ThrowIfNull(songs);
        ArgumentNullException.ThrowIfNull(skipped);
        error = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            error = $"it is not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}";
            return false;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty(SongsKey, out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = $"it holds no \"{SongsKey}\" list";
                return false;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var at = 0;
            foreach (var entry in list.EnumerateArray())
            {
                at++;
                var why = Entry(entry, out var song);
                if (why == null && !seen.Add(song.Key))
                    why = $"song {song.Key} is listed before";
                if (why == null)
                    songs.Add(song);
                else
                    skipped.Add($"entry {at}: {why}");
            }
        }
        return true;
    }

    /// <summary>The index text of a list of songs.</summary>
    public static string Write(IEnumerable<KeptSong> songs)
    {
        ArgumentNullException.ThrowIfNull(songs);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray(SongsKey);
            foreach (var song in songs)
            {
                w.WriteStartObject();
                w.WriteString(KeyKey, song.Key);
                w.WriteString(TitleKey, song.Title);
                w.WriteString(ArtistKey, song.Artist);
                w.WriteString(TuningKey, song.Tuning);
                w.WriteNumber(SecondsKey, Math.Round(song.Seconds, 3));
                w.WriteString(OpenedKey, song.Opened.ToString("o", CultureInfo.InvariantCulture));
                w.WriteString(SourceKey, song.Source);
                w.WriteString(TrackKey, song.Track);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static string? Entry(JsonElement entry, out KeptSong song)
    {
        song = default;
        if (entry.ValueKind != JsonValueKind.Object)
            return "it is not an object";
        // The key names the song's file, so it must be a key and nothing that leads elsewhere.
        if (Text(entry, KeyKey) is not { } key || !SongImport.IsKey(key))
            return $"\"{KeyKey}\" must be {SongImport.KeyLength} hex digits";
        if (Text(entry, TitleKey) is not { Length: > 0 } title)
            return $"\"{TitleKey}\" must be a text";
        if (!entry.TryGetProperty(SecondsKey, out var length) || length.ValueKind != JsonValueKind.Number
            || !length.TryGetDouble(out var seconds) || !double.IsFinite(seconds) || seconds < 0)
            return $"\"{SecondsKey}\" must be a length in seconds";
        if (Text(entry, OpenedKey) is not { } opened
            || !DateTimeOffset.TryParseExact(opened, "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
            return $"\"{OpenedKey}\" must be a date and time";
        song = new KeptSong(key, title, Text(entry, ArtistKey) ?? "", Text(entry, TuningKey) ?? "", seconds, when, Text(entry, SourceKey) ?? "", Text(entry, TrackKey) ?? "");
        return null;
    }

    private static string? Text(JsonElement entry, string name)
    {
        if (!entry.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            return null;
        var text = value.GetString()!;
        return text.Length <= MaxText ? text : text[..MaxText];
    }
}
