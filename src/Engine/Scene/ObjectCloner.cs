/*
 * Copies a scene object tree in two passes that share one map from source objects to their copies.
 * The first pass walks the tree, creating objects, transforms and components and recording each
 * pair. The second copies component fields by reflection and sends each value through the map, so
 * it must wait until the whole tree is recorded: a field may point to an object created later in
 * the walk. Only then does the copy's root join a scene, unless a template was already being
 * built.
 */
using System.Collections;
using System.Reflection;

namespace AnimalPark.Engine;

/// <summary>
/// A field value that knows how to copy itself when its object is cloned (callback lists, for instance).
/// </summary>
public interface ICloneWithObject
{
    /// <summary>Returns the copy for the clone; <paramref name="remap"/> maps objects of the source tree to the copy's.</summary>
    object CloneFor(Func<object?, object?> remap);
}

/// <summary>Marks a component field that must not be copied to a clone (it starts at its default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;

/// <summary>Deep copy of an object tree: objects, components and their field values, with references inside the tree remapped.</summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Copyable fields per component type, shared by all clones and accessed only under its own
    /// lock.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    internal static SceneObject Clone(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy;
        // Read before BeginBuild, so it tells whether the caller was already building a template
        // rather than reflecting the scope opened here.
        var keepPrototype = Templates.IsBuilding;
        using (Templates.BeginBuild())
        {
            copy = CopyTree(original, null, map);
            foreach (var (from, to) in map.ToArray())
                if (from is Component src && from is not Transform) CopyFields(src, (Component)to, map);
        }
        // Inside an outer template build the copy keeps its prototype marks and gets no scene
        // here.
        if (!keepPrototype)
        {
            Unmark(copy);
            copy.OwnerScene = Scenes.ActiveSceneForNewObjects;
            copy.OwnerScene.AddRoot(copy);
        }
        return copy;
    }

    static void Unmark(SceneObject o)
    {
        o.IsPrototype = false;
        foreach (var c in o.Transform.ChildList) Unmark(c.SceneObject);
    }

    /// <summary>
    /// Copies one object and, recursively, its living children, adding every pair to the map. Field
    /// values are left for the second pass.
    /// </summary>
    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var transform = (Transform)Activator.CreateInstance(src.Transform.GetType(), true)!;
        var o = new SceneObject(src.Name, transform)
        {
            Layer = src.Layer,
            Tag = src.Tag,
        };
        o.SetActiveFlagSilently(src.ActiveSelf);
        transform.CopyPlacementFrom(src.Transform);
        if (parent is not null)
        {
            // Both sides of the link are written directly; appending in source order keeps the
            // sibling order.
            transform.ParentTransform = parent;
            parent.ChildList.Add(transform);
        }
        map[src] = o;
        map[src.Transform] = transform;
        foreach (var c in src.ComponentList)
        {
            // The transform was already made above. A destroyed component gets no map entry, so a
            // reference to it still points to the source's instance.
            if (c is Transform || c.DestroyedFlag) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), true)!;
            // Goes round the Enabled setter, which could call the scheduler.
            cc.EnabledField = c.EnabledField;
            o.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.ChildList)
            if (child.IsAlive) CopyTree(child.SceneObject, transform, map);
        return o;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map));
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Stops below Component, so owner, awake and started state, routines and invocations
            // are not copied. Each level is read with DeclaredOnly because reflection on a derived
            // type omits its bases' private fields.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Skipped fields keep whatever the clone's constructor and initialisers gave
                    // them.
                    if (f.GetCustomAttribute<NonSerializedAttribute>() is not null || f.GetCustomAttribute<NotClonedAttribute>() is not null) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue; // handlers belong to their owner
                    list.Add(f);
                }
            }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    static bool IsCollection(Type t) => typeof(IList).IsAssignableFrom(t);

    /// <summary>
    /// Maps one value for the clone. If A and its child B are cloned and C lies outside the tree, a
    /// list [B, C] becomes a new list [B's copy, C]. Collections are not entered in the map, so two
    /// fields sharing one list end up with separate lists.
    /// </summary>
    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            // Tested before the collection cases, so a collection that implements the interface
            // copies itself.
            case ICloneWithObject c: return c.CloneFor(v => Remap(v, map));
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            case IDictionary dict when IsGeneric(value, typeof(Dictionary<,>)):
            {
                // A copy shares no table with its source; the key comparer comes along.
                var type = value.GetType();
                var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                foreach (DictionaryEntry entry in dict) copy[Remap(entry.Key, map)!] = Remap(entry.Value, map);
                return copy;
            }
            case IEnumerable set when IsGeneric(value, typeof(HashSet<>)):
            {
                var type = value.GetType();
                var copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                // HashSet has no non-generic interface for adding, hence the call by reflection.
                var add = type.GetMethod("Add")!;
                foreach (var item in set) add.Invoke(copy, [Remap(item, map)]);
                return copy;
            }
            // Numbers, structs and instances of other classes pass through unchanged; such class
            // instances are shared by source and clone, and references inside them are not
            // remapped.
            default: return value;
        }
    }

    static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;
}
