using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fretline.Game.Score;

/// <summary>The body of a score document: song information, the guitar part and the other tracks.</summary>
public sealed class Score
{
    /// <summary>The map key under which an id is looked up in the maps of measures, notes and hands: plain decimal digits.</summary>
    public static string Key(long id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Song information.</summary>
    [JsonProperty("infos", NullValueHandling = NullValueHandling.Ignore)]
    public Infos? Infos { get; set; }

    /// <summary>The guitar part's measure ids in playing order.</summary>
    [JsonProperty("timeline", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(DecodeArrayConverter))]
    public long[]? Timeline { get; set; }

    /// <summary>The guitar part's measures by id text.</summary>
    [JsonProperty("measure", NullValueHandling = NullValueHandling.Ignore)]
    public Dictionary<string, The1_Value?>? Measure { get; set; }

    /// <summary>The guitar part's notes by id text.</summary>
    [JsonProperty("note", NullValueHandling = NullValueHandling.Ignore)]
    public Dictionary<string, Note?>? Note { get; set; }

    /// <summary>The plucking hand's records by id text.</summary>
    [JsonProperty("rightHand", NullValueHandling = NullValueHandling.Ignore)]
    public Dictionary<string, RightHand?>? RightHand { get; set; }

    /// <summary>The fretting hand's records by id text.</summary>
    [JsonProperty("leftHand", NullValueHandling = NullValueHandling.Ignore)]
    public Dictionary<string, LeftHand?>? LeftHand { get; set; }

    /// <summary>The lyrics track's measure ids.</summary>
    [JsonProperty("lyricsTimeline", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(DecodeArrayConverter))]
    public long[]? LyricsTimeline { get; set; }

    /// <summary>The lyrics track's measure.</summary>
    [JsonProperty("lyricsMeasure", NullValueHandling = NullValueHandling.Ignore)]
    public Measure? LyricsMeasure { get; set; }

    /// <summary>The lyrics track's note.</summary>
    [JsonProperty("lyricsNote", NullValueHandling = NullValueHandling.Ignore)]
    public LyricsNote? LyricsNote { get; set; }

    /// <summary>The harmony track's measure ids.</summary>
    [JsonProperty("harmonyTimeline", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(DecodeArrayConverter))]
    public long[]? HarmonyTimeline { get; set; }

    /// <summary>The harmony track's measure.</summary>
    [JsonProperty("harmonyMeasure", NullValueHandling = NullValueHandling.Ignore)]
    public Measure? HarmonyMeasure { get; set; }

    /// <summary>The harmony track's note.</summary>
    [JsonProperty("harmonyNote", NullValueHandling = NullValueHandling.Ignore)]
    public HarmonyNote? HarmonyNote { get; set; }

    /// <summary>The harmony track's fretting records, kept as read.</summary>
    [JsonProperty("harmonyLeftHand", NullValueHandling = NullValueHandling.Ignore)]
    public JToken[]? HarmonyLeftHand { get; set; }

    /// <summary>The rhythm track's measure ids.</summary>
    [JsonProperty("rhythmTimeline", NullValueHandling = NullValueHandling.Ignore)]
    [JsonConverter(typeof(DecodeArrayConverter))]
    public long[]? RhythmTimeline { get; set; }

    /// <summary>The rhythm track's measures by id text.</summary>
    [JsonProperty("rhythmMeasure", NullValueHandling = NullValueHandling.Ignore)]
    public Dictionary<string, The1_Value?>? RhythmMeasure { get; set; }

    /// <summary>The rhythm track's notes by id text.</summary>
    [JsonProperty("rhythmNote", NullValueHandling = NullValueHandling.Ignore)]
    public Dictionary<string, RhythmNote?>? RhythmNote { get; set; }
}
