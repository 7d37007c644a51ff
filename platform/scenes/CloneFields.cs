/*
 * Repairs a field-by-field copy of a component, whose reference fields still point at what the
 * source points at. Remap looks each value up in a map from source objects to their copies, using
 * a field list found once per type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fretline.Platform.Scenes;

/// <summary>Fixes up a cloned component's fields: references into the cloned hierarchy point at the copies, arrays are copied.</summary>
internal static class CloneFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static void Remap(Behaviour clone, Dictionary<object, object> map)
    {
        foreach (var field in Cache.GetOrAdd(clone.GetType(), Find))
        {
            var value = field.GetValue(clone);
            switch (value)
            {
                case null:
                    break;
                case Array array:
                    // The raw copy shares its array with the source, so it gets its own before any
                    // element is swapped.
                    var copy = (Array)array.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var item = copy.GetValue(i);
                        if (item != null && map.TryGetValue(item, out var mappedItem))
                            copy.SetValue(mappedItem, i);
                    }
                    field.SetValue(clone, copy);
                    break;
                default:
                    // A reference to something outside the cloned tree is not in the map and stays
                    // as it is.
                    if (map.TryGetValue(value, out var mapped))
                        field.SetValue(clone, mapped);
                    break;
            }
        }
    }

    private static FieldInfo[] Find(Type type)
    {
        var fields = new List<FieldInfo>();
        // Private fields of a base class are not returned for a derived type, so each level is
        // searched by itself.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsArray || ft == typeof(GameObject) || ft == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(ft) || ft == typeof(object))
                    fields.Add(f);
            }
        }
        return [.. fields];
    }
}
