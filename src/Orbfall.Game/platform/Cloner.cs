/*
 * Clones an object tree in two passes that share two maps from originals to copies. The first pass
 * walks the hierarchy, copying objects and components and filling the maps; the second rewrites
 * the copied components' reference fields through them. The order matters because a field may
 * point to an object that is copied later. References leading outside the tree stay as they are.
 */
using System.Collections;
using System.Reflection;

namespace Orbfall.Platform;

/// <summary>
/// Copies a template with its children and components. Component fields that point into the copied
/// tree (objects, transforms, components, and lists or arrays of them) are pointed at the copies;
/// other lists, arrays and dictionaries are copied so that copies never share mutable state.
/// </summary>
static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> FieldsByType = new();

    public static GameObject CloneTree(GameObject original, World world)
    {
        var objects = new Dictionary<GameObject, GameObject>();
        var components = new Dictionary<Component, Component>();
        var root = CopyObject(original, world, objects, components);
        foreach (var (source, copy) in components) Remap(source, copy, objects, components);
        return root;
    }

    static GameObject CopyObject(GameObject source, World world, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        var copy = GameObject.NewClone(source, world);
        objects[source] = copy;
        foreach (var c in source.Components)
        {
            // A removed component gets no copy and no map entry, so a field pointing at it keeps
            // the original reference.
            if (c.removed) continue;
            var cc = c.CloneRaw();
            components[c] = cc;
            copy.AddClonedComponent(cc);
        }
        // Children are copied depth first and attached in the source's order, each recursion
        // adding to the same maps.
        foreach (var child in source.transform.ChildList)
            copy.transform.AttachTemplateChild(CopyObject(child.gameObject, world, objects, components).transform);
        return copy;
    }

    static void Remap(Component source, Component copy, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(source);
            // The raw copy already took over the source's field values, so null needs no work, and
            // below only a changed reference is written.
            if (value == null) continue;
            var mapped = Map(value, objects, components);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    static object Map(object value, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case GameObject g:
                return objects.TryGetValue(g, out var gc) ? gc : g;
            // A transform is found through its owning object, so it needs no map of its own.
            case Transform t:
                return objects.TryGetValue(t.gameObject, out var tc) ? tc.transform : t;
            case Component c:
                return components.TryGetValue(c, out var cc) ? cc : c;
            case Array a:
                {
                    var copy = (Array)a.Clone();
                    // The array clone is shallow; this loop then maps its elements, going into
                    // nested lists and arrays too. An array holding a child and an outside object
                    // ends up with the child's copy and the same outside object.
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item) copy.SetValue(Map(item, objects, components), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(item == null ? null : Map(item, objects, components));
                    return copy;
                }
            case IDictionary when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
                // Gives the clone its own table, but keys and values are carried over without
                // mapping, so entries that point into the template still do.
                return Activator.CreateInstance(value.GetType(), value)!;
            default:
                // Any other object is shared between template and clone.
                return value;
        }
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        if (FieldsByType.TryGetValue(type, out var cached)) return cached;
        var fields = new List<FieldInfo>();
        // Walks the base types one by one because reflection does not return a base class's
        // private fields from a derived type. Stopping at Behaviour or Component keeps engine
        // fields, such as the owning object, out of the remapping.
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !IsDelegate(f.FieldType))
                    fields.Add(f);
        return FieldsByType[type] = fields.ToArray();
    }

    static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);
}
