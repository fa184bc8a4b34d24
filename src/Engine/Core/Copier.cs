/*
 * Clones an object tree in two passes. CopyTree first makes every object and a shallow copy of
 * each component, recording original-to-copy pairs in a map; only then does RemapFields redirect
 * the copied fields through that map, since a field may point at an object copied later.
 * Instantiate finally registers the new components with the lifecycle and wakes the tree, unless
 * an outer build is still in progress.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace ForestFeast.Engine;

/// <summary>
/// Copies an object with its children and components into the scene. References inside the copied hierarchy
/// point at the copies; arrays and lists are copied, assets are shared.
/// </summary>
internal sealed class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Runtime _rt;
    private readonly ComponentLifecycle _life;

    public ObjectCopier(Runtime rt, ComponentLifecycle life)
    {
        _rt = rt;
        _life = life;
    }

    /// <summary>The copy is named "NAME(Clone)" and placed at <paramref name="position"/> in its parent's frame.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation)
    {
        if (original == null || original.Destroyed) return null;
        // Keys are compared by identity, so a type's own Equals cannot make two originals share
        // one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        var root = CopyTree(original, null, map, copies);
        root.Name = original.Name + "(Clone)";
        root.LocalPosition = position;
        root.LocalRotation = rotation;
        // Each copy has its own fields remapped before its OnCopied, but copies later in the list
        // may still refer to originals at that moment.
        foreach (var (src, copy) in copies)
        {
            RemapFields(copy, map);
            copy.OnCopied(src);
        }
        // Building stays set while the whole tree is registered, then gets its former value back.
        // If it was already set, waking is skipped here.
        bool was = _life.Building;
        _life.Building = true;
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.ComponentList) _life.Register(c);
        _life.Building = was;
        if (!_life.Building) _life.WakeTree(root);
        return root;
    }

    private GameObject CopyTree(GameObject src, GameObject parent, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var go = _rt.NewSceneObject(src.Name);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        map[src] = go;
        if (!src.ActiveSelf) go.SetActiveSilently(false);
        go.LocalPosition = src.LocalPosition;
        go.LocalRotation = src.LocalRotation;
        go.LocalScale = src.LocalScale;
        if (parent != null) go.SetParentRaw(parent);
        foreach (var c in src.ComponentList)
        {
            // A destroyed component gets no map entry, so a copied reference to it still points at
            // the original.
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            copy.AttachTo(go);
            go.ComponentList.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in src.Children) CopyTree(child, go, map, copies);
        return go;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        // The cache is static, shared by all copiers, hence the lock.
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields, so each level is read
            // separately. The walk stops before Component, whose own state ShallowCopy and
            // AttachTo have already set.
            for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            // Readonly fields are skipped except arrays, which are replaced so that the copy does
            // not write into its source's array.
            return FieldCache[t] = list.Where(fi => !fi.IsInitOnly || fi.FieldType.IsArray).ToArray();
        }
    }

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null) continue;
            var nv = Remap(v, map);
            // Remap returns the same boxed value when nothing needs replacing, so plain numbers
            // and shared assets cost no write.
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    private static readonly MethodInfo NewListOfClass = typeof(ObjectCopier).GetMethod(nameof(NewList), BindingFlags.Static | BindingFlags.NonPublic)!;

    // An empty list of the same type. A list of a class is made by a generic method made for its element type at run
    // time, whose code a native (ahead-of-time) build shares between all classes; such a build keeps no constructor
    // for reflection to call. A list of a value type is made by its constructor.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Instantiated over classes only: the shared code exists.")]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "A list of a value type the program holds.")]
    private static IList NewListLike(Type listType)
    {
        var element = listType.GetGenericArguments()[0];
        if (element.IsValueType) return (IList)Activator.CreateInstance(listType)!;
        return (IList)NewListOfClass.MakeGenericMethod(element).Invoke(null, null)!;
    }

    private static List<T> NewList<T>() where T : class => new();

    private static object Remap(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case GameObject or Component:
                // An object outside the copied tree is not in the map, and the reference to it is
                // kept.
                return map.TryGetValue(v, out var m) ? m : v;
            // Elements are remapped recursively, so nested arrays and lists are copied too:
            // [child, null, outsider] becomes [child's copy, null, outsider]. The new array is not
            // entered in the map, so two fields sharing one array end up with separate ones.
            case Array arr when arr.Rank == 1:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++)
                {
                    var e = arr.GetValue(i);
                    copy.SetValue(e == null ? null : Remap(e, map), i);
                }
                return copy;
            }
            // Only List itself matches; a class derived from it falls through to the default and
            // stays shared.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = NewListLike(v.GetType());
                foreach (var e in list) copy.Add(e == null ? null : Remap(e, map));
                return copy;
            }
            default:
                return v;
        }
    }
}
