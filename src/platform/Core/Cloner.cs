/*
 * Copies a tree of scene objects in two passes that share one map from originals to copies.
 * CopyObjects first builds new objects with shallow component copies, which still hold the
 * source's references, and enters them in the map. FixFields then replaces the references in each
 * copied component with what Map returns, and Map calls FixFields again for plain records and
 * structs, however deep the data goes. The first pass must be complete before the second, because
 * a scene object, component or transform missing from the map counts as outside the tree.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Statuefall.Platform;

/// <summary>Marks a type whose instances are shared, never copied, when an object tree is copied (designer assets and the like).</summary>
public interface IShared { }

/// <summary>
/// Deep copy of object trees. Every component is copied field by field; references to objects, transforms
/// and components inside the copied tree are pointed at their copies, references outside it are kept;
/// lists, arrays and plain records are copied too (keeping shared references shared inside the copy);
/// shared assets, strings and types are kept. Delegates are re-bound to the copies of their targets.
/// </summary>
public static class Cloner
{
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection once and kept as a delegate
    /// taking the instance as its argument. Given a boxed struct, it returns a new box.
    /// </summary>
    private static readonly Func<object, object> ShallowClone =
        (Func<object, object>)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Func<object, object>));

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    /// <summary>
    /// Matched by exact type, so a subclass of a listed type is not covered; IShared does cover
    /// derived types. Guarded by a lock on the set itself.
    /// </summary>
    private static readonly HashSet<Type> SharedTypes = new() { typeof(string), typeof(Engine), typeof(Scene), typeof(RandomSource) };

    /// <summary>Declares an outside type as shared.</summary>
    public static void RegisterShared(Type type) { lock (SharedTypes) SharedTypes.Add(type); }

    internal static SceneObject CloneTree(SceneObject original, Engine engine)
    {
        // Keys compare by identity, so two distinct records that happen to be equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        var root = CopyObjects(original, map, copies, engine, isRoot: true);
        // Waits until the whole tree is mapped: a component in the first child may refer to one in
        // the second, and would otherwise keep pointing at the original.
        foreach (var (source, copy) in copies) FixFields(copy, map);
        foreach (var (_, copy) in copies)
        {
            copy.ResetEngineState();
            copy.Sequence = engine.NextSequence();
        }
        return root;
    }

    private static SceneObject CopyObjects(SceneObject source, Dictionary<object, object> map,
        List<(Component, Component)> copies, Engine engine, bool isRoot)
    {
        SceneObject copy;
        engine.TemplateDepth++;
        try { copy = new SceneObject(source.Name); }
        finally { engine.TemplateDepth--; }
        copy.Tag = source.Tag;
        copy.Transform.CopyFrom(source.Transform);
        if (!source.ActiveSelf) copy.SetActiveDetached(false);
        // The transform is mapped as well as the object, since a field may hold either one.
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it keeps
            // the original reference.
            if (component.Destroyed) continue;
            var c = component.ShallowCopy();
            map[component] = c;
            copy.AddCopiedComponent(c);
            copies.Add((component, c));
        }
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyObjects(child, map, copies, engine, isRoot: false);
            childCopy.AttachDetached(null, copy);
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Climbs the base types because reflection on a derived type does not return its
            // bases' private fields; without this those would go on sharing data with the source.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (MayHoldReferences(f.FieldType)) list.Add(f);
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }

    /// <summary>
    /// Filters out fields the shallow copy has already dealt with: an int is skipped, while a
    /// struct holding a string is kept.
    /// </summary>
    private static bool MayHoldReferences(Type type) =>
        !type.IsPointer && !type.IsByRef && (!type.IsValueType || RuntimeHelpersContainsReferences(type));

    private static readonly Dictionary<Type, bool> ContainsReferences = new();

    private static bool RuntimeHelpersContainsReferences(Type type)
    {
        lock (ContainsReferences)
        {
            if (ContainsReferences.TryGetValue(type, out bool known)) return known;
            var m = typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(type);
            bool result = (bool)m.Invoke(null, null)!;
            ContainsReferences[type] = result;
            return result;
        }
    }

    private static bool IsShared(Type type)
    {
        if (typeof(IShared).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type)) return true;
        lock (SharedTypes) return SharedTypes.Contains(type);
    }

    private static void FixFields(object target, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value == null) continue;
            var mapped = Map(value, map);
            // A struct field is read as a box, so changes made inside it reach the target only
            // when the box is written back.
            if (!ReferenceEquals(mapped, value) || field.FieldType.IsValueType) field.SetValue(target, mapped);
        }
    }

    private static object? Map(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var type = value.GetType();
        if (type.IsValueType)
        {
            if (type.IsPrimitive || type.IsEnum || !RuntimeHelpersContainsReferences(type)) return value;
            var boxed = ShallowClone(value);
            FixFields(boxed, map);
            return boxed;
        }
        // Looked up before any other reference rule, so a record reached by two fields is copied
        // once and both fields share that copy.
        if (map.TryGetValue(value, out var known)) return known;
        if (value is SceneObject or Component or Transform) return value; // outside the copied tree
        if (IsShared(type)) return value;
        if (value is Delegate d) return MapDelegate(d, map);
        if (value is Array array) return MapArray(array, map);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(Dictionary<,>)) return MapDictionary((IDictionary)value, type, map);
            if (def == typeof(HashSet<>)) return MapHashSet(value, type, map);
        }
        var clone = ShallowClone(value);
        // Entered before its fields are fixed, so a cycle such as A to B to A finds A's copy
        // instead of recursing forever. For a List, the clone shares the source's backing array
        // until FixFields replaces it through MapArray.
        map[value] = clone;
        FixFields(clone, map);
        return clone;
    }

    private static object MapArray(Array array, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        map[array] = copy;
        var elementType = array.GetType().GetElementType()!;
        // An int[] is finished here, as cloning already copied its values.
        if (!MayHoldReferences(elementType)) return copy;
        if (array.Rank != 1) return copy;
        for (int i = 0; i < copy.Length; i++)
        {
            var v = copy.GetValue(i);
            var m = Map(v, map);
            if (!ReferenceEquals(v, m) || elementType.IsValueType) copy.SetValue(m, i);
        }
        return copy;
    }

    private static object MapDictionary(IDictionary source, Type type, Dictionary<object, object> map)
    {
        // Rebuilt entry by entry because a copied key may hash differently from its original,
        // which would leave it in the wrong bucket of a cloned table.
        var copy = (IDictionary)Activator.CreateInstance(type)!;
        map[source] = copy;
        foreach (DictionaryEntry e in source) copy[Map(e.Key, map)!] = Map(e.Value, map);
        return copy;
    }

    private static object MapHashSet(object source, Type type, Dictionary<object, object> map)
    {
        var copy = Activator.CreateInstance(type)!;
        map[source] = copy;
        // The element type is known only at run time, so Add is called by reflection; each mapped
        // item is hashed afresh.
        var add = type.GetMethod("Add")!;
        foreach (var item in (IEnumerable)source) add.Invoke(copy, new[] { Map(item, map) });
        return copy;
    }

    private static Delegate? MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        // Each listener is decided separately and the order is kept. With one listener in the
        // tree, one on an outside object and one static, only the first is re-bound.
        var list = d.GetInvocationList();
        Delegate? result = null;
        foreach (var single in list)
        {
            var target = single.Target;
            Delegate rebound = single;
            if (target != null)
            {
                // Re-bind to the copy when the target is part of the copied tree, or is a closure over it;
                // listeners on anything else keep their target.
                object? mappedTarget = null;
                // Map records the closure's copy, so two lambdas sharing one closure still share
                // it after copying.
                if (map.TryGetValue(target, out var inTree)) mappedTarget = inTree;
                else if (target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false)) mappedTarget = Map(target, map);
                if (mappedTarget != null && !ReferenceEquals(mappedTarget, target))
                    rebound = Delegate.CreateDelegate(single.GetType(), mappedTarget, single.Method);
            }
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }
}
