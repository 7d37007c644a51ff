/*
 * Times five ways of reading the same JSON and prints them as a Markdown table, each set against
 * plain JToken.Parse. The song is generated once and also encoded as UTF-8, so string and byte
 * readers get the same content. Median takes each reader as a delegate and does the warm-up, the
 * allocation count and the timed runs.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Fretline.Bench.Score;
using Fretline.Game.Score;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

// Reads a generated ~10 MB score with the strict reader and with plain Newtonsoft; an optional argument sets the size in bytes.

const int Runs = 15;
var text = LargeScore.Text(int.Parse(args.Length > 0 ? args[0] : "10485760"));
var bytes = Encoding.UTF8.GetBytes(text);
var megabytes = bytes.Length / 1e6;
Console.WriteLine($"score: {bytes.Length:N0} bytes, {ScoreJson.FromJson(text)!.score!.Note!.Count:N0} notes; median of {Runs} runs after warm-up");
Console.WriteLine();

// Measured before the table is built because each row is divided by it; its own row shows 1.00.
var peer = Median(() => JToken.Parse(text));
var rows = new (string Name, (double Ms, double Allocated) Result)[]
{
    ("Newtonsoft JToken.Parse (peer)", peer),
    ("ScoreJson.FromJson(string), strict", Median(() => ScoreJson.FromJson(text))),
    ("ScoreJson.FromJson(byte[]), strict", Median(() => ScoreJson.FromJson(bytes))),
    // Where the strict read's time goes: the lenient typed read alone, and the strict walk alone.
    ("Newtonsoft typed read, same settings, no check", Median(() => JsonConvert.DeserializeObject<ScoreJson>(text, Converter.Settings))),
    ("Utf8JsonReader walk alone", Median(() => Walk(bytes))),
};

Console.WriteLine("| reader | ms | MB/s | × peer | MB allocated |");
Console.WriteLine("|---|---:|---:|---:|---:|");
foreach (var (name, (ms, allocated)) in rows)
    Console.WriteLine($"| {name} | {ms:F1} | {megabytes / (ms / 1000):F0} | {ms / peer.Ms:F2} | {allocated / 1e6:F0} |");

// Steps over every token without building anything. The null result only lets it fit the delegate
// Median takes.
static object? Walk(byte[] utf8)
{
    var reader = new Utf8JsonReader(utf8);
    while (reader.Read())
    {
    }
    return null;
}

static (double Ms, double Allocated) Median(Func<object?> read)
{
    // Untimed calls first, so that JIT compilation and one-time setup stay out of the figures.
    for (var i = 0; i < 3; i++)
        read();
    var times = new double[Runs];
    // Allocation is taken from one call and counts this thread only, so a reader that worked on
    // other threads would show too little.
    var before = GC.GetAllocatedBytesForCurrentThread();
    GC.KeepAlive(read());
    var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    for (var i = 0; i < Runs; i++)
    {
        // Clears the garbage of the previous run, so its collection is less likely to fall inside
        // the timed part.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var watch = Stopwatch.StartNew();
        GC.KeepAlive(read());
        times[i] = watch.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    // With 15 sorted times, index 7 is the middle one.
    return (times[Runs / 2], allocated);
}
