/*
 * Cloning runs in three passes over one tree. CopyTree builds the new objects depth first,
 * recording each old-to-new pair in a map, then Remap rewrites the reference fields of each copied
 * component through that map, and last the components get OnCloned. Fields finds by reflection
 * which fields need rewriting and keeps the answer per type in a cache shared by all clones,
 * guarded by a lock.
 */
using System.Collections;
using System.Reflection;

namespace Dashling.Engine;

/// <summary>
/// Deep copy of an object tree. Components are copied field by field; references to objects and
/// components inside the copied tree are remapped to their copies, references outside it are kept.
/// Lists and arrays are copied so that a clone never shares one with its template; other reference
/// values (meshes, materials, clips, records) are shared unless a component's OnCloned copies them.
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component template, Component clone)>();
        var clone = CopyTree(template, null, map, pairs);
        // Remapping waits for the whole tree, since a component may refer to an object copied
        // after it. OnCloned waits for all remapping, so it can follow references to other
        // components of the clone.
        foreach (var (t, c) in pairs) Remap(c, map);
        foreach (var (t, c) in pairs) c.OnCloned(t);
        return clone;
    }

    static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(src.Name)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        o.activeSelf = src.activeSelf;
        map[src] = o;
        if (parent != null) { o.parent = parent; parent.children.Add(o); }
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            // The shallow copy still holds the template's lists, arrays and references until Remap
            // replaces them.
            var cc = c.CloneShallow();
            cc.gameObject = o;
            o.components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var ch in src.children)
            if (!ch.destroyed) CopyTree(ch, o, map, pairs);
        return o;
    }

    static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is asked for its own. The walk stops at Component, whose fields CloneShallow
            // and CopyTree set.
            for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = fi.FieldType;
                    if (ft.IsValueType || ft == typeof(string) || fi.IsInitOnly && !NeedsWork(ft)) continue;
                    if (NeedsWork(ft)) list.Add(fi);
                }
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    /// <summary>
    /// Goes by the declared type: a field declared as an interface or a dictionary is not picked,
    /// so clone and template share its value.
    /// </summary>
    static bool NeedsWork(Type ft) =>
        typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft) ||
        ft.IsArray || ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>);

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var fi in Fields(c.GetType()))
        {
            var v = fi.GetValue(c);
            if (v == null) continue;
            fi.SetValue(c, Map(v, map));
        }
    }

    /// <summary>
    /// With a list [B, X], B inside the tree and X outside, the clone gets a new list [copy of B,
    /// X]. Only one level is handled: a list within a list stays shared.
    /// </summary>
    static object Map(object v, Dictionary<object, object> map)
    {
        if (v is SceneObject || v is Component) return map.TryGetValue(v, out var m) ? m : v;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            // Struct elements are already copied by Clone; references held inside them are not
            // remapped.
            if (!arr.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is SceneObject || e is Component) copy.SetValue(map.TryGetValue(e, out var me) ? me : e, i);
                }
            return copy;
        }
        if (v is IList list && v.GetType().IsGenericType)
        {
            // the copy keeps the template's capacity: a list preallocated for play stays so in every clone
            int capacity = v.GetType().GetProperty("Capacity")?.GetValue(v) is int c ? c : list.Count;
            var copy = (IList)Activator.CreateInstance(v.GetType(), Math.Max(capacity, list.Count))!;
            foreach (var e in list)
                copy.Add(e is SceneObject || e is Component ? (map.TryGetValue(e, out var me) ? me : e) : e);
            return copy;
        }
        return v;
    }
}
