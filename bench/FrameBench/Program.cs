/*
 * Measures what one frame costs for three sizes of scene. Measure hosts a scene made by Build,
 * steps it and times each step; within a step, every Mover shifts its sprite and collider while
 * the Prober fires its point queries at them. Each size gets its own host and one Markdown row.
 */
using System.Diagnostics;
using System.Numerics;
using Fretline.Platform.Engine;
using Fretline.Platform.Log;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

// Headless frame cost of a scene with many moving sprites and point queries.
EngineLog.ToConsole = false;
Console.WriteLine("| sprites | point queries / frame | frames | median ms / frame | p95 ms | bytes / frame |");
Console.WriteLine("|---|---|---|---|---|---|");
foreach (var (sprites, queries) in new[] { (200, 200), (1000, 1000), (2000, 1000) })
    Measure(sprites, queries);

static void Measure(int sprites, int queries)
{
    using var host = new HeadlessHost([new SceneDefinition("bench", () => Build(sprites, queries))]);
    host.Begin(0);
    // These steps are not timed: start-up work and early JIT compilation stay out of the figures.
    host.Step(300);
    const int frames = 1200;
    // Allocated before the byte counter is read, so the array does not count towards the bytes per
    // frame.
    var times = new double[frames];
    var before = GC.GetAllocatedBytesForCurrentThread();
    var watch = new Stopwatch();
    for (var i = 0; i < frames; i++)
    {
        watch.Restart();
        host.Step();
        times[i] = watch.Elapsed.TotalMilliseconds;
    }
    var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    Array.Sort(times);
    Console.WriteLine($"| {sprites} | {queries} | {frames} | {times[frames / 2]:F3} | {times[frames * 95 / 100]:F3} | {bytes:F0} |");
}

static void Build(int sprites, int queries)
{
    var picture = Sprite.Paint("marker", 16, 16, static (_, _) => Color.White);
    for (var i = 0; i < sprites; i++)
    {
        var obj = new GameObject($"Sprite{i}");
        // Spreads the sprites over x from -9 to 9, twelve rows from -5.5 to 5.5 and five depths.
        // Sprite 50 gets x = -9 + 18.5 % 18 = -8.5, y = 2 - 5.5 = -3.5 and z = 0.
        obj.Transform.Position = new Vector3(-9 + (i * 0.37f % 18), (i % 12) - 5.5f, -(i % 5));
        obj.AddComponent<SpriteRenderer>().Sprite = picture;
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        obj.AddComponent<Mover>().Speed = 1 + i % 3;
    }
    new GameObject("Prober").AddComponent<Prober>().Count = queries;
}

internal sealed class Mover : Behaviour
{
    public float Speed = 1.3f;

    protected override void Update()
    {
        var p = Transform.Position;
        p.X -= Speed * Time.DeltaTime;
        // Adding the width keeps the overshoot, so the spacing between sprites of one speed
        // survives the wrap: -9.02 becomes 8.98.
        if (p.X < -9)
            p.X += 18;
        Transform.Position = p;
    }
}

internal sealed class Prober : Behaviour
{
    public int Count;
    public int Hits;

    protected override void Update()
    {
        for (var i = 0; i < Count; i++)
        {
            // The points depend on i alone, so each frame asks about the same places and only the
            // sprites have moved.
            var point = new Vector2(-9 + (i * 0.731f % 18), (i * 0.377f % 12) - 6);
            if (Physics2D.OverlapPoint(point) != null)
                Hits++;
        }
    }
}
