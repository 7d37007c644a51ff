/*
 * Lets a test check which engine calls a component gets and in what order. Each callback adds a
 * line of the form "Id.Event" to one journal, shared by the recorders on the same thread, so their
 * calls interleave in true order. Nothing here empties the journal.
 */
using System.Collections;
using Fretline.Platform.Physics2D;
using Fretline.Platform.Scenes;
using Fretline.Platform.Time;

namespace Fretline.Tests;

/// <summary>A component that writes every engine call it receives into a shared journal.</summary>
internal class Recorder : Behaviour
{
    // Each test thread keeps its own journal, so tests running side by side never write into each other's.
    [ThreadStatic]
    private static List<string>? _journal;

    /// <summary>
    /// Created on first use by each thread, because an initializer on a ThreadStatic field runs for
    /// one thread only.
    /// </summary>
    public static List<string> Journal => _journal ??= [];

    public string Id = "r";
    public int Value;

    protected internal override void Awake() => Journal.Add($"{Id}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Id}.OnEnable");

    /// <summary>
    /// Value is read when Start runs, so the entry shows whether a change made after Awake was
    /// seen.
    /// </summary>
    protected internal override void Start() => Journal.Add($"{Id}.Start value={Value}");

    protected internal override void Update() => Journal.Add($"{Id}.Update");

    protected internal override void FixedUpdate() => Journal.Add($"{Id}.FixedUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");

    protected internal override void OnTriggerEnter2D(Collider2D other) => Journal.Add($"{Id}.Trigger {other.GameObject.Name}");

    protected internal override void OnGUI() => Journal.Add($"{Id}.OnGUI");

    /// <summary>
    /// The entry follows the yield, so the first appears only once a wait has ended, not when the
    /// coroutine starts.
    /// </summary>
    public IEnumerator WaitFixed()
    {
        while (true)
        {
            yield return Wait.FixedStep;
            Journal.Add($"{Id}.AfterFixed");
        }
    }

    public IEnumerator WaitFrames()
    {
        while (true)
        {
            yield return null;
            Journal.Add($"{Id}.AfterFrame");
        }
    }

    private void Delayed() => Journal.Add($"{Id}.Delayed");
}
