/*
 * Cloning takes three passes over one tree. CopyTree first builds each new object and a shallow
 * copy of each component, recording old-to-new pairs in two dictionaries. FixFields then rewrites
 * the copied fields through those dictionaries, and OnCloned runs last, when the copies already
 * refer to each other. The passes can't be merged, because a field may refer to an object further
 * down the tree that has no copy yet.
 */
using System.Collections;
using System.Reflection;

namespace Thornvale.Engine;

/// <summary>Deep-copies an object tree: objects and components are new, references inside the tree point to
/// the copies, collections are copied, event subscriptions are not, shared assets stay shared.</summary>
internal static class Cloner
{
    /// <summary>
    /// Shared by all worlds, so Fields takes a lock on it before reading or writing.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// MemberwiseClone is protected, hence reflection. It copies a component of any type without
    /// running its constructor.
    /// </summary>
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject source, World world, GameObject? parent)
    {
        var objects = new Dictionary<GameObject, GameObject>();
        var comps = new Dictionary<Component, Component>();
        var root = CopyTree(source, world, parent, objects, comps);
        foreach (var (from, to) in comps) FixFields(from, to, objects, comps);
        foreach (var (from, to) in comps) to.OnCloned(from);
        return root;
    }

    /// <summary>
    /// Works parent first, so each child is created under a copy that already has its active state.
    /// The template flag passed is false, which makes a clone of a template a live object.
    /// </summary>
    private static GameObject CopyTree(GameObject src, World world, GameObject? parent,
        Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> comps)
    {
        var copy = new GameObject(src.Name, world, parent, false) { Tag = src.Tag, Layer = src.Layer };
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        // Done before components and children exist, so no component is activated only to be
        // deactivated again, and the children start out inactive too.
        if (!src.ActiveSelf) copy.SetActive(false);
        objects[src] = copy;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no entry in the map, so a field that refers to it keeps
            // the old reference.
            if (c.IsDestroyed) continue;
            var cc = (Component)memberwiseClone.Invoke(c, null)!;
            // The shallow copy inherits the source's lifecycle flags. They must be cleared before
            // Attach registers the copy, or it would count as already awoken and started.
            cc.Awoken = cc.Started = cc.IsLive = cc.IsDestroyed = false;
            comps[c] = cc;
            // OnAttached runs inside this call, before FixFields, so at that point the copy's
            // fields still hold the source's references and collections.
            copy.Attach(cc);
        }
        foreach (var child in src.Transform.Children) CopyTree(child.GameObject, world, copy, objects, comps);
        return copy;
    }

    private static void FixFields(Component from, Component to, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> comps)
    {
        foreach (var f in Fields(from.GetType()))
        {
            var v = f.GetValue(from);
            // The shallow copy already holds null here, so there is nothing to rewrite.
            if (v is null) continue;
            f.SetValue(to, Remap(v, f.FieldType, objects, comps));
        }
    }

    private static object? Remap(object v, Type declared, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> comps)
    {
        switch (v)
        {
            // Covers plain callback fields as well as the backing fields of events: the clone
            // starts with none of them set.
            case Delegate:
                return null;
            case GameObject go:
                return objects.TryGetValue(go, out var g) ? g : go;
            // Transforms have no map of their own; the copy is reached through the object that
            // owns it.
            case Transform t:
                return objects.TryGetValue(t.GameObject, out var tg) ? tg.Transform : t;
            case Component c:
                return comps.TryGetValue(c, out var cc) ? cc : c;
            case Array arr:
            {
                // Array.Clone is shallow, so it separates the arrays but not their elements.
                // Elements of a value type need no second look.
                var copy = (Array)arr.Clone();
                if (!arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(RemapElement(e, objects, comps), i);
                return copy;
            }
            // Matches List<> itself only. A class derived from it goes to the default case and
            // stays shared with the source.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e is null ? null : RemapElement(e, objects, comps));
                return copy;
            }
            case IDictionary dict when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                var copy = (IDictionary)Activator.CreateInstance(v.GetType())!;
                foreach (DictionaryEntry e in dict) copy[RemapElement(e.Key, objects, comps)] = e.Value is null ? null : RemapElement(e.Value, objects, comps);
                return copy;
            }
            default:
                // HashSet<> has no non-generic interface with an Add method, so its Add is called
                // by reflection.
                if (v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(HashSet<>))
                {
                    var copy = Activator.CreateInstance(v.GetType())!;
                    var add = v.GetType().GetMethod("Add")!;
                    foreach (var e in (IEnumerable)v) add.Invoke(copy, [RemapElement(e, objects, comps)]);
                    return copy;
                }
                return v;
        }
    }

    /// <summary>
    /// Goes one level deep: a list held inside a list is returned as it is, and so stays shared
    /// between source and clone.
    /// </summary>
    private static object RemapElement(object e, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> comps) => e switch
    {
        GameObject go => objects.TryGetValue(go, out var g) ? g : go,
        Transform t => objects.TryGetValue(t.GameObject, out var tg) ? tg.Transform : t,
        Component c => comps.TryGetValue(c, out var cc) ? cc : c,
        _ => e,
    };

    private static FieldInfo[] Fields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // GetFields on a derived type leaves out the private fields of its bases, so each
            // level is asked for its own. Stopping at Component leaves the base fields as the
            // shallow copy and Attach set them.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var arr = list.ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }
}
