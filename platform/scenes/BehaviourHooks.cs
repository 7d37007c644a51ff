/*
 * Works out by reflection which engine hooks a component type overrides, as a bit mask. The mask
 * is found once per type and cached, and the engine reads it at registration to pick the
 * component's call lists.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Fretline.Platform.Physics2D;

namespace Fretline.Platform.Scenes;

/// <summary>Which per-frame hooks a component type overrides, so the engine calls only those.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    Trigger = 4,
    Gui = 8,
    FileDrop = 16,
    Keys = 32,
}

internal static class BehaviourHookCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, Find);

    private static BehaviourHooks Find(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "Update"))
            hooks |= BehaviourHooks.Update;
        if (Overrides(type, "FixedUpdate"))
            hooks |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, "OnTriggerEnter2D", typeof(Collider2D)))
            hooks |= BehaviourHooks.Trigger;
        if (Overrides(type, "OnGUI"))
            hooks |= BehaviourHooks.Gui;
        if (Overrides(type, "OnFileDropped", typeof(string)))
            hooks |= BehaviourHooks.FileDrop;
        // Either input hook sets the one Keys bit, so a type that overrides just OnWheel gets it
        // too.
        if (Overrides(type, "OnKeyPressed", typeof(Ui.Key)) || Overrides(type, "OnWheel", typeof(float)))
            hooks |= BehaviourHooks.Keys;
        return hooks;
    }

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        // The base definition must be Behaviour's own virtual, so a same-named method declared
        // with "new" does not count. The declaring type must differ, so an inherited empty default
        // does not count either.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
            && method.DeclaringType != typeof(Behaviour);
    }
}
