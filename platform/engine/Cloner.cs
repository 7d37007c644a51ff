using System.Numerics;
using Fretline.Platform.Scenes;

namespace Fretline.Platform.Engine;

/// <summary>
/// Copies an object tree for <see cref="GameObject.Instantiate(GameObject, Vector3, Quaternion)"/>: names, tags,
/// layers, active flags and local transforms, and every component field by field, with references into the
/// copied tree redirected to the copies.
/// </summary>
internal static class Cloner
{
    /// <summary>The copied root, placed at a world position and rotation with the original's scale, and its components in tree order.</summary>
    public static (GameObject Root, List<Behaviour> Components) Copy(ISceneWorld world, GameObject original, Vector3 position, Quaternion rotation)
    {
        if (original.IsGone)
            throw new InvalidOperationException($"cannot clone {original.Name}: it has been destroyed");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Behaviour Source, Behaviour Copy)>();
        var root = CopyTree(world, original, null, map, pairs);
        root.Transform.LocalScale = original.Transform.LocalScale;
        root.Transform.LocalRotation = rotation;
        root.Transform.LocalPosition = position;
        var components = new List<Behaviour>(pairs.Count);
        foreach (var (source, copy) in pairs)
        {
            copy.OnClonedFrom(source);
            CloneFields.Remap(copy, map);
            components.Add(copy);
        }
        return (root, components);
    }

    private static GameObject CopyTree(ISceneWorld world, GameObject source, GameObject? parent, Dictionary<object, object> map, List<(Behaviour, Behaviour)> pairs)
    {
        var copy = parent == null ? new GameObject(source.Name, world, isTemplate: false) : parent.CreateChild(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (parent != null)
            copy.Transform.CopyLocalFrom(source.Transform);
        if (!source.ActiveSelf)
            copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            if (c.IsRemoved)
                continue;
            var clone = c.CloneRaw();
            clone.GameObject = copy;
            clone.Awoken = false;
            clone.Started = false;
            clone.StartQueued = false;
            clone.IsRemoved = false;
            copy.ComponentList.Add(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in source.Transform.Children)
            CopyTree(world, child.GameObject, copy, map, pairs);
        return copy;
    }
}
