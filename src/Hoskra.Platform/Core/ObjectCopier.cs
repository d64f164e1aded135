/*
 * Duplicates a scene object tree in three passes. CopyTree first builds the new objects and
 * shallow component clones depth first, filling a map from each source object, transform and
 * component to its copy. Remap then rewrites the fields of each clone through that map, giving it
 * its own arrays and collections. Only after that does Copy register the clones with their
 * objects. The order matters: a clone still holds the source's references until Remap has run on
 * it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hoskra.Platform;

/// <summary>
/// Copies an object tree with its components and their field values. References that point inside
/// the copied tree are re-pointed to the copy; references outside it are kept. Arrays and lists
/// and the dictionaries and sets of per-object state are copied so the copy owns its own; other data
/// (meshes, clips, materials) is shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(Engine engine, SceneObject source)
    {
        // Keyed by identity, so a type that overrides Equals cannot make two distinct sources
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>();
        var root = CopyTree(engine, source, null, map, pairs);
        // Waits for the whole tree, because a component may refer to an object deeper down or in a
        // later sibling that has no copy until CopyTree returns.
        foreach (var (src, dst) in pairs) Remap(dst, map);
        foreach (var (src, dst) in pairs)
        {
            dst.SceneObject.AddComponent(dst);
        }
        return root;
    }

    /// <summary>
    /// Records source-to-copy entries in map and clones in pairs, a parent's components before its
    /// children's; Copy registers them in that same order.
    /// </summary>
    private static SceneObject CopyTree(Engine engine, SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(engine, src.Name, template: false) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActiveSilently(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        // The root is passed a null parent, so its copy stays unparented here and keeps only the
        // source's local position, rotation and scale.
        if (parent != null) dst.Transform.AttachSilently(parent.Transform);
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a reference to it is left as it is.
            if (c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            copy.Attach(dst);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children) CopyTree(engine, child.SceneObject, dst, map, pairs);
        return dst;
    }

    /// <summary>
    /// Walks up to, but not including, Component, one level at a time, since reflection on a
    /// derived type does not return its bases' private fields. Readonly fields count only when
    /// declared as an array or collection, whose storage a shallow clone shares with the source.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var l = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || f.FieldType.IsArray || IsCollection(f.FieldType)) l.Add(f);
        return l.ToArray();
    });

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsCollection(Type t)
    {
        if (!t.IsGenericType) return false;
        var d = t.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>);
    }

    /// <summary>A copy of a dictionary or set with the same comparer, so per-object state is not shared.</summary>
    private static object CopyKeyed(object v)
    {
        var t = v.GetType();
        var d = t.GetGenericTypeDefinition();
        // Without the comparer, a dictionary ignoring case would stop finding "KEY" under "key"
        // once copied.
        var comparer = t.GetProperty("Comparer")!.GetValue(v);
        var args = t.GetGenericArguments();
        if (d == typeof(Dictionary<,>))
        {
            var source = typeof(IDictionary<,>).MakeGenericType(args);
            var cmp = typeof(IEqualityComparer<>).MakeGenericType(args[0]);
            return t.GetConstructor(new[] { source, cmp })!.Invoke(new[] { v, comparer });
        }
        var items = typeof(IEnumerable<>).MakeGenericType(args);
        var itemCmp = typeof(IEqualityComparer<>).MakeGenericType(args[0]);
        return t.GetConstructor(new[] { items, itemCmp })!.Invoke(new[] { v, comparer });
    }

    /// <summary>
    /// Tells whether elements need looking at one by one. An element type of object counts, since
    /// it may hold a scene object or component.
    /// </summary>
    private static bool IsEngineRef(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static void Remap(Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(dst.GetType()))
        {
            var v = f.GetValue(dst);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            // Unchanged values, such as numbers and strings, come back as the same reference and
            // need no write.
            if (!ReferenceEquals(nv, v)) f.SetValue(dst, nv);
        }
    }

    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        // No map entry means the target lies outside the copied tree, so the reference is kept.
        if (v is SceneObject or Transform or Component) return map.TryGetValue(v, out var m) ? m : v;
        if (v is Array arr)
        {
            var et = arr.GetType().GetElementType()!;
            // Multi-dimensional arrays stay shared with the source.
            if (arr.Rank != 1) return v;
            var copy = Array.CreateInstance(et, arr.Length);
            if (IsEngineRef(et))
                for (int i = 0; i < arr.Length; i++) { var e = arr.GetValue(i); copy.SetValue(e == null ? null : RemapValue(e, map), i); }
            else Array.Copy(arr, copy, arr.Length);
            return copy;
        }
        if (v.GetType().IsGenericType && (v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>) || v.GetType().GetGenericTypeDefinition() == typeof(HashSet<>)))
            return CopyKeyed(v);
        if (v is IList list && IsList(v.GetType()))
        {
            var et = v.GetType().GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(v.GetType())!;
            // For a list of A (inside the tree), X (outside) and null, the copy holds A's copy, X
            // and null, in the same positions.
            foreach (var e in list) copy.Add(e != null && IsEngineRef(et) ? RemapValue(e, map) : e);
            return copy;
        }
        return v;
    }
}
