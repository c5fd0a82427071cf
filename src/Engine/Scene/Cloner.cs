/*
 * Copies a scene object tree in passes. CloneNode first builds the objects and blank components
 * with their active flags off and records each source and its copy in one map; CopyFields then
 * fills the fields through Remap; ActivateTree last registers the components and restores the
 * flags. The map has to be complete before fields are copied, since a field may point to an object
 * further down the tree. Awake and OnEnable of the copies can run only once RestoreActive switches
 * on the root. FieldCache is the state kept between clones.
 */
using System.Collections;
using System.Reflection;

namespace Gloop.Engine;

/// <summary>Deep copy of a template object: its children, its components and their field values.
/// References to objects and components inside the template point to their copies; everything else
/// (meshes, materials, outside objects) is shared. Arrays, lists, dictionaries and sets are copied, not shared;
/// delegates bound to components of the template are bound to the copies. Fields marked [NonSerialized] keep the
/// value the new component was constructed with (its own caches and buffers).</summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    internal static GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays)
    {
        // Compares keys by reference, so a component type that overrides Equals cannot be mistaken
        // for another one.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.gameObject.scene ?? SceneManager.GetActiveScene();
        // Build the object tree inactive, copy fields, then activate so that the calls see complete copies.
        var copy = CloneTree(template, scene, map, out var pending);
        copy.name = template.name + "(Clone)";
        // Pairs come parent first, in component order. An AfterClone hook therefore sees its own
        // fields filled, while components later in the list may still hold their constructor
        // values.
        foreach (var (src, dst) in pending) CopyFields(src, dst, map);
        if (parent != null) copy.transform.SetParent(parent, worldPositionStays);
        // Activate in tree order.
        ActivateTree(template, copy);
        return copy;
    }

    static GameObject CloneTree(GameObject src, Scene scene, Dictionary<object, object> map, out List<(Component, Component)> pending)
    {
        pending = new List<(Component, Component)>();
        return CloneNode(src, scene, map, pending, null);
    }

    static GameObject CloneNode(GameObject src, Scene scene, Dictionary<object, object> map, List<(Component, Component)> pending, Transform? parent)
    {
        var go = new GameObject(src.name, parent == null ? scene : null, ui: src.transform is RectTransform);
        go.layer = src.layer;
        go.tag = src.tag;
        // Clears the flag without going through Lifecycle, so nothing added below this object can
        // wake before its fields are copied.
        go.SetActiveSilently(false);
        map[src] = go;
        map[src.transform] = go.transform;
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        if (src.transform is RectTransform rs && go.transform is RectTransform rd) rd.CopyFrom(rs);
        foreach (var c in src.components)
        {
            // The constructor of the new object has already made its transform, so only the other
            // live components are created here.
            if (c is Transform || c.destroyed) continue;
            // Needs a parameterless constructor, which may be private; without one this throws and
            // the clone is abandoned.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.gameObject = go;
            // Goes straight into the list instead of through AddComponent, which would register
            // the component now rather than in RegisterAll.
            go.components.Add(nc);
            map[c] = nc;
            pending.Add((c, nc));
        }
        foreach (var ch in src.transform.children)
            CloneNode(ch.gameObject, scene, map, pending, go.transform);
        return go;
    }

    static void ActivateTree(GameObject src, GameObject dst)
    {
        // Register components (in the order they were copied), then restore the active flags.
        RegisterAll(dst);
        RestoreActive(src, dst);
    }

    static void RegisterAll(GameObject go)
    {
        foreach (var c in go.components) if (c is not Transform) Lifecycle.Added(c);
        foreach (var ch in go.transform.children) RegisterAll(ch.gameObject);
    }

    /// <summary>
    /// Works from the leaves up. While the root is still off, SetActive on a child changes only its
    /// flag; the final call on the root then wakes the tree parent first through PropagateActive. A
    /// template that is itself inactive gives an inactive copy that has not been awoken.
    /// </summary>
    static void RestoreActive(GameObject src, GameObject dst)
    {
        for (int i = 0; i < src.transform.children.Count && i < dst.transform.children.Count; i++)
            RestoreActive(src.transform.children[i].gameObject, dst.transform.children[i].gameObject);
        if (src.activeSelf) dst.SetActive(true);
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        if (FieldCache.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        // Reflection does not return private fields of base types, so each level is read on its
        // own. The walk stops at Behaviour and Component to leave owner, order and lifecycle flags
        // of the copy alone.
        for (var bt = t; bt != null && bt != typeof(Component) && bt != typeof(Behaviour); bt = bt.BaseType)
            foreach (var fi in bt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!fi.IsDefined(typeof(NonSerializedAttribute), false)) list.Add(fi);
        f = list.ToArray();
        FieldCache[t] = f;
        return f;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        // The enabled flag lives in Behaviour, whose fields FieldsOf skips, so it is carried over
        // here without raising OnEnable or OnDisable.
        if (src is Behaviour bs && dst is Behaviour bd) bd.SetEnabledSilently(bs.enabled);
        foreach (var fi in FieldsOf(src.GetType()))
        {
            var v = fi.GetValue(src);
            fi.SetValue(dst, Remap(v, map));
        }
        if (dst is ICloneHook hook) hook.AfterClone(src);
    }

    static object? Remap(object? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        // Must come before the container cases: a reference into the template becomes its copy,
        // and the recursion ends there.
        if (map.TryGetValue(v, out var m)) return m;
        var t = v.GetType();
        if (t.IsArray && v is Array a)
        {
            var na = Array.CreateInstance(t.GetElementType()!, a.Length);
            for (int i = 0; i < a.Length; i++) na.SetValue(Remap(a.GetValue(i), map), i);
            return na;
        }
        if (v is ICloneableField cf) return cf.CloneWith(o => Remap(o, map));
        if (v is Delegate d) return RemapDelegate(d, map);
        if (!t.IsGenericType) return v;
        // Compares the exact generic type, so a generic class derived from List is not rebuilt as
        // a list but falls through and is shared.
        var def = t.GetGenericTypeDefinition();
        if (v is IList list && def == typeof(List<>))
        {
            var nl = (IList)Activator.CreateInstance(t)!;
            foreach (var item in list) nl.Add(Remap(item, map));
            return nl;
        }
        if (v is IDictionary dict && def == typeof(Dictionary<,>))
        {
            var nd = (IDictionary)Activator.CreateInstance(t)!;
            foreach (DictionaryEntry kv in dict) nd[Remap(kv.Key, map)!] = Remap(kv.Value, map);
            return nd;
        }
        if (def == typeof(HashSet<>))
        {
            var ns = Activator.CreateInstance(t)!;
            // HashSet has no non-generic interface with Add, so the method is called through
            // reflection.
            var add = t.GetMethod("Add")!;
            foreach (var item in (IEnumerable)v) add.Invoke(ns, new[] { Remap(item, map) });
            return ns;
        }
        return v;
    }

    static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        bool changed = false;
        // Handles a multicast delegate part by part and keeps the order. With one handler on a
        // template component and one static handler, the first is bound to the copy and the second
        // is kept as it is.
        foreach (var part in d.GetInvocationList())
        {
            var piece = part;
            if (part.Target != null && map.TryGetValue(part.Target, out var nt))
            {
                piece = Delegate.CreateDelegate(part.GetType(), nt, part.Method);
                changed = true;
            }
            result = Delegate.Combine(result, piece);
        }
        return changed ? result! : d;
    }
}
