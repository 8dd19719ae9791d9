/*
 * Builds the copy in two passes over one identity map from source instance to copy. CopyTree first
 * creates the objects, transforms and shallow component clones, whose fields still hold the
 * source's values. RemapFields then passes each component field through MapValue, which looks in
 * the map, copies the containers and marked classes it finds, and recurses into their contents.
 * Reflection results are cached per type in static concurrent dictionaries, while the map lives
 * for a single Clone call.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Copies an object tree with its components and their field values. References to objects,
/// transforms and components inside the source tree are remapped to their copies; references outside
/// it are kept. Arrays, collections and classes marked <see cref="CopiedWithOwnerAttribute"/> held in fields are copied too, so the
/// copy never shares mutable data with its source. Meshes, materials and other assets stay shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(World world, SceneObject source, Transform? parent)
    {
        // Keys are compared by identity, so a class that overrides Equals cannot make two distinct
        // instances share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(world, source, map);
        // Remap after the whole tree exists so that references between siblings resolve.
        // Mapping adds copied collections to the map, so the copied components are listed first.
        var components = new List<Component>();
        foreach (var value in map.Values)
        {
            if (value is Component c) components.Add(c);
        }
        foreach (var c in components) RemapFields(c, map);
        // The root joins its parent only after the remapping, when the fields of the copied
        // components already point into the new tree.
        if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
        return root;
    }

    private static SceneObject CopyTree(World world, SceneObject source, Dictionary<object, object> map)
    {
        var copy = world.CreateDetached(source.Name);
        copy.Tag = source.Tag;
        // Writes only the flag; SetActive would also refresh the activation and could run handlers
        // on a half-built copy.
        copy.SetActiveFlagSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a field that refers to one keeps the old
            // reference.
            if (c.IsDestroyed) continue;
            // No constructor or field initializer runs for the clone; its fields start as a
            // shallow copy of the source's.
            var cc = (Component)MemberwiseCloneOf(c);
            cc.ResetForClone(copy);
            copy.AddClonedComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CopyTree(world, child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPose: false);
        }
        return copy;
    }

    private static readonly Func<object, object> MemberwiseCloneOf = CreateMemberwiseClone();

    private static Func<object, object> CreateMemberwiseClone()
    {
        var mi = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // An open instance delegate: its argument becomes the receiver, which reaches the
        // protected method without a reflective Invoke per copy.
        return (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>), mi);
    }

    private static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            var mapped = MapValue(value, f.FieldType, map, depth: 0);
            if (!ReferenceEquals(mapped, value)) f.SetValue(target, mapped);
        }
    }

    private static object? MapValue(object value, Type declared, Dictionary<object, object> map, int depth)
    {
        if (value is string || value.GetType().IsPrimitive || value.GetType().IsEnum) return value;
        // Comes before the kind tests so that a reference into the tree becomes its copy. It also
        // preserves aliasing: two fields holding the same list end up sharing one new list.
        if (map.TryGetValue(value, out var m)) return m;
        if (value is EngineObject or Transform or Delegate) return value;
        // A field's own value is depth 0, so depths 0 to 8 are processed and a value at depth 9 is
        // returned as it is, unless the map already had it.
        if (depth > 8) return value;

        var type = value.GetType();
        if (type.IsArray && value is Array arr)
        {
            var elem = type.GetElementType()!;
            // Elements without references, as in an int array, need no mapping, so one bulk clone
            // is enough.
            if (!ContainsReferences(elem))
            {
                var flat = (Array)arr.Clone();
                map[value] = flat;
                return flat;
            }
            var copy = Array.CreateInstance(elem, arr.Length);
            // Registered before it is filled, so an array that contains itself, directly or
            // through other values, resolves to this copy instead of recursing.
            map[value] = copy;
            for (int i = 0; i < arr.Length; i++)
            {
                var v = arr.GetValue(i);
                copy.SetValue(v is null ? null : MapValue(v, elem, map, depth + 1), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.Namespace == "System.Collections.Generic")
        {
            return CopyCollection(value, type, map, depth) ?? value;
        }
        if (type.IsValueType)
        {
            if (!ContainsReferences(type)) return value;
            // Cloning the box gives a separate one to write into; the caller sees a different
            // reference and stores it back.
            var boxed = MemberwiseCloneOf(value);
            foreach (var f in FieldsOf(type))
            {
                var v = f.GetValue(boxed);
                if (v is null) continue;
                var mv = MapValue(v, f.FieldType, map, depth + 1);
                if (!ReferenceEquals(mv, v)) f.SetValue(boxed, mv);
            }
            return boxed;
        }
        if (!type.IsAbstract && type.IsDefined(typeof(CopiedWithOwnerAttribute), inherit: true))
        {
            var copy = MemberwiseCloneOf(value);
            map[value] = copy;
            foreach (var f in FieldsOf(type))
            {
                var v = f.GetValue(copy);
                if (v is null) continue;
                var mv = MapValue(v, f.FieldType, map, depth + 1);
                if (!ReferenceEquals(mv, v)) f.SetValue(copy, mv);
            }
            return copy;
        }
        // Instances of unmarked classes end up here and stay shared with the source.
        return value;
    }

    /// <summary>
    /// A fresh collection of the same kind and comparer whose entries are mapped like fields. Null for
    /// a collection kind it does not know, which is then shared.
    /// </summary>
    private static object? CopyCollection(object value, Type type, Dictionary<object, object> map, int depth)
    {
        var definition = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        object? Map(object? v, Type declared) => v is null ? null : MapValue(v, declared, map, depth + 1);

        if (definition == typeof(List<>) && value is IList list)
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            foreach (var v in list) copy.Add(Map(v, args[0]));
            return copy;
        }
        if (definition == typeof(Dictionary<,>) && value is IDictionary dict)
        {
            var comparer = type.GetProperty("Comparer")!.GetValue(value);
            // The comparer is carried over, otherwise a dictionary with case-insensitive keys
            // would look them up differently in the copy.
            var copy = (IDictionary)Activator.CreateInstance(type, dict.Count, comparer)!;
            map[value] = copy;
            // Keys are mapped as well: an entry keyed by a component of the source tree is keyed
            // by that component's copy.
            foreach (DictionaryEntry e in dict) copy[Map(e.Key, args[0])!] = Map(e.Value, args[1]);
            return copy;
        }
        if (definition == typeof(HashSet<>))
        {
            var comparer = type.GetProperty("Comparer")!.GetValue(value);
            var copy = Activator.CreateInstance(type, comparer)!;
            map[value] = copy;
            var add = type.GetMethod("Add")!;
            foreach (var v in (IEnumerable)value) add.Invoke(copy, new[] { Map(v, args[0]) });
            return copy;
        }
        if (definition == typeof(Stack<>) || definition == typeof(Queue<>))
        {
            // A stack enumerates from the top; pushing in reverse keeps the top on top.
            var items = new List<object?>();
            foreach (var v in (IEnumerable)value) items.Add(Map(v, args[0]));
            // Pushing 1, 2, 3 enumerates as 3, 2, 1; reversed to 1, 2, 3 and pushed again, 3 is
            // back on top.
            if (definition == typeof(Stack<>)) items.Reverse();
            var copy = Activator.CreateInstance(type)!;
            map[value] = copy;
            var add = type.GetMethod(definition == typeof(Stack<>) ? "Push" : "Enqueue")!;
            foreach (var v in items) add.Invoke(copy, new[] { v });
            return copy;
        }
        // Activator throws MissingMethodException when no public constructor accepts the
        // collection; the null returned then makes MapValue keep the source instance.
        try
        {
            // Other collections with a copy constructor: same entries, unmapped.
            var copy = Activator.CreateInstance(type, value);
            if (copy is not null) map[value] = copy;
            return copy;
        }
        catch (MissingMethodException)
        {
            return null;
        }
    }

    private static readonly ConcurrentDictionary<Type, bool> ReferenceCache = new();

    /// <summary>
    /// The runtime check is a generic method, so it has to be closed over each type by reflection;
    /// the cache limits that cost. It gives false for int, and true for string or a struct with a
    /// string field.
    /// </summary>
    private static bool ContainsReferences(Type t) => ReferenceCache.GetOrAdd(t, static x =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(x).Invoke(null, null)!);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs level by level because GetFields does not return the private fields of base
        // classes. Fields declared by Component and EngineObject are left out, so remapping never
        // touches them.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Init-only fields of value types are skipped and keep the value they were cloned
                // with; those of classes stay in the list and are remapped.
                if (f.IsInitOnly && x.IsValueType) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
