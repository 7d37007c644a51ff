using System.Text;
using System.Text.Json;
using Fretline.Platform.Engine;
using Fretline.Platform.Files;
using Fretline.Platform.Log;

namespace Fretline.Game.Tuner;

/// <summary>The tuner's settings kept between runs in a small JSON file: the reference pitch, the tuning and the chosen microphone.</summary>
public sealed class TunerSettings
{
    /// <summary>The settings file's name in the configuration folder.</summary>
    public const string FileName = "settings.json";

    private const string A4Key = "a4";
    private const string TuningKey = "tuning";
    private const string MicrophoneKey = "microphone";
    private const string ClickKey = "countInClick";
    private const string InputOffsetKey = "inputOffsetMs";

    private bool _writeFailed;
    private bool _unusable;

    private TunerSettings(string? path) => Path = path;

    /// <summary>The settings file, or null when the settings of this run are kept only in memory.</summary>
    public string? Path { get; }

    /// <summary>The reference pitch, A4 in Hz.</summary>
    public int ReferencePitch { get; set; } = NoteFreqency.StandardPitch;

    /// <summary>The tuning.</summary>
    public Tuning Tuning { get; set; } = Tuning.Standard;

    /// <summary>The name of the chosen microphone, or null for the first one.</summary>
    public string? Microphone { get; set; }

    /// <summary>Whether the board's count-in clicks on its beats.</summary>
    public bool CountInClick { get; set; } = true;

    /// <summary>The delay from a strike to its detection on the player's setup, in ms (-500 to 1000), which judging takes off; 0 until calibrated.</summary>
    public int InputOffsetMs { get; set; }

    /// <summary>The settings of this run, read from the folder given to <see cref="Use"/> when first asked for.</summary>
    public static TunerSettings Current => State.Current ??= Load(State.Folder);

    /// <summary>Whether the command line chose the microphone, which then goes before the kept one.</summary>
    public static bool MicrophoneGiven => State.MicrophoneGiven;

    /// <summary>Sets where this run keeps its settings (null: nowhere) and whether the command line chose the microphone; read again when next asked for.</summary>
    public static void Use(string? folder, bool microphoneGiven)
    {
        var state = State;
        state.Folder = folder;
        state.MicrophoneGiven = microphoneGiven;
        state.Current = null;
    }

    // The host says where its game keeps the settings; they live with the game.
    private static SettingsState State => EngineState.Of<SettingsState>();

    /// <summary>Reads the settings file of a folder (null: the defaults, kept nowhere). A file that is missing gives the defaults; one that cannot be used (not a regular file, larger than 64 KB, not UTF-8, damaged) is reported in the engine log, gives the defaults and is moved aside before the first save; a bad value is reported and gives its default. Temporary files left by runs stopped while saving are removed.</summary>
    public static TunerSettings Load(string? folder)
    {
        var settings = new TunerSettings(folder == null ? null : System.IO.Path.Combine(folder, FileName));
        if (settings.Path is not { } path)
            return settings;
        foreach (var name in ConfigFiles.RemoveStaleTemporaries(path))
            EngineLog.Write($"Settings: removed {name}, left beside {path} by a run that was stopped while saving");
        if (!ConfigFiles.TryRead(path, out var text, out var error))
        {
            settings.Unusable($"cannot read {path} ({error})");
            return settings;
        }
        if (text == null)
            return settings;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            settings.Unusable($"{path} is damaged (it is not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
            return settings;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                settings.Unusable($"{path} is damaged (it holds no settings object)");
                return settings;
            }
            settings.Read(document.RootElement);
        }
        return settings;
    }

    /// <summary>Writes the settings to their file in one step (through a link, to the file it leads to); a file that could not be read is first moved aside, so what it held is kept. False, reported once in the engine log until a write succeeds, when it cannot. The tuner goes on either way.</summary>
    public bool Save()
    {
        if (Path is not { } path)
            return true;
        if (_unusable && !MoveAside(path))
            return false;
        if (ConfigFiles.WriteAtomically(path, ToJson(), out var error))
        {
            _writeFailed = false;
            return true;
        }
        WriteFailed($"cannot write {path} ({error}); the settings are not kept");
        return false;
    }

    private bool MoveAside(string path)
    {
        if (!ConfigFiles.MoveAside(path, out var aside, out var error))
        {
            WriteFailed($"cannot move {path} aside ({error}), so it is not overwritten and the settings are not kept");
            return false;
        }
        _unusable = false;
        EngineLog.Write($"Settings: {path} could not be used, so it is kept as {aside} and new settings are written in its place");
        return true;
    }

    private void WriteFailed(string message)
    {
        if (!_writeFailed)
            EngineLog.Write("Settings: " + message);
        _writeFailed = true;
    }

    // What the file held is lost only when the player changes a setting, and then it is moved aside first.
    private void Unusable(string message)
    {
        _unusable = true;
        EngineLog.Write($"Settings: {message}; using the defaults, and the file will be kept as {ConfigFiles.WriteTarget(Path!)}{ConfigFiles.AsideSuffix} when a setting changes");
    }

    /// <summary>The settings as the file holds them.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber(A4Key, ReferencePitch);
            writer.WriteString(TuningKey, Tuning.Name);
            if (Microphone == null)
                writer.WriteNull(MicrophoneKey);
            else
                writer.WriteString(MicrophoneKey, Microphone);
            writer.WriteBoolean(ClickKey, CountInClick);
            writer.WriteNumber(InputOffsetKey, InputOffsetMs);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private void Read(JsonElement root)
    {
        if (root.TryGetProperty(A4Key, out var a4))
        {
            if (a4.ValueKind == JsonValueKind.Number && a4.TryGetInt32(out var hz) && hz >= NoteFreqency.MinReferencePitch && hz <= NoteFreqency.MaxReferencePitch)
                ReferencePitch = hz;
            else
                Reject(A4Key, a4, $"a whole number of Hz from {NoteFreqency.MinReferencePitch} to {NoteFreqency.MaxReferencePitch}", ReferencePitch.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (root.TryGetProperty(TuningKey, out var tuning))
        {
            if (tuning.ValueKind == JsonValueKind.String && Tuning.Find(tuning.GetString()) is { } known)
                Tuning = known;
            else
                Reject(TuningKey, tuning, "one of " + string.Join(", ", Tuning.All.Select(static t => '"' + t.Name + '"')), Tuning.Name);
        }
        if (root.TryGetProperty(MicrophoneKey, out var microphone))
        {
            if (microphone.ValueKind == JsonValueKind.String)
                Microphone = microphone.GetString();
            else if (microphone.ValueKind != JsonValueKind.Null)
                Reject(MicrophoneKey, microphone, "a microphone's name", "the first microphone");
        }
        if (root.TryGetProperty(ClickKey, out var click))
        {
            if (click.ValueKind is JsonValueKind.True or JsonValueKind.False)
                CountInClick = click.GetBoolean();
            else
                Reject(ClickKey, click, "true or false", "true");
        }
        if (root.TryGetProperty(InputOffsetKey, out var offset))
        {
            if (offset.ValueKind == JsonValueKind.Number && offset.TryGetInt32(out var ms) && ms is >= -500 and <= 1000)
                InputOffsetMs = ms;
            else
                Reject(InputOffsetKey, offset, "a whole number of ms from -500 to 1000", "0 ms");
        }
    }

    private void Reject(string key, JsonElement value, string expected, string fallback)
    {
        var shown = value.GetRawText();
        if (shown.Length > 40)
            shown = shown[..40] + "…";
        EngineLog.Write($"Settings: in {Path}, \"{key}\" must be {expected}, not {shown}; using {fallback}");
    }
}
