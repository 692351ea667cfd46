/*
 * Clones in two passes that share one reference-keyed map from each source object to its copy.
 * CopyHierarchy first builds the objects, transforms and components and records them in the map;
 * only then does Clone run CopyFields on each component, so a reference to a later sibling or
 * child already finds its copy. CopyFields sends each field through CopyValue, which recurses into
 * collections and marked classes and adds their copies to the same map. The result is detached:
 * Scene.Instantiate places it afterwards, and that is when its components wake.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brindlecote.Engine;

/// <summary>
/// Deep copy of an object subtree for instantiation. Every component's fields are copied:
/// references to objects and components inside the subtree are remapped to their copies,
/// references outside are kept; arrays, lists, dictionaries and sets are copied with their
/// elements mapped the same way, and plain classes marked <see cref="SerializableAttribute"/> are copied field by field.
/// Other references (materials, meshes, settings) are shared. Delegates (event subscriptions)
/// and fields marked <see cref="NonSerializedAttribute"/> are left at their construction values;
/// a delegate held in a copied list or array (a button's listeners) calls the copy of its target
/// when that target is inside the subtree, and its own target otherwise.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static GameObject Clone(GameObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyHierarchy(template, null, map);
        // Iterates a snapshot because CopyFields adds arrays, lists and other copies to the map,
        // and a Dictionary can't be enumerated while entries are added.
        foreach (var (source, target) in map.ToArray())
        {
            if (source is Component sourceComponent and not Transform)
            {
                // Stopping at Component leaves the base class's own fields out, so the copy
                // doesn't take over its source's object or lifecycle state; CopyHierarchy sets
                // Enabled and the binding itself.
                CopyFields(sourceComponent, target, sourceComponent.GetType(), typeof(Component), map);
            }
        }

        return copy;
    }

    private static GameObject CopyHierarchy(GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf)
        {
            // The copy has no scene yet, so this changes flags only and runs no callbacks.
            copy.SetActive(false);
        }

        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            // Runs the parameterless constructor, public or not, which gives the fields skipped
            // later their construction values; a component type without one throws here.
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.Enabled = component.Enabled;
            clone.Bind(copy);
            // Keeps the source's component order, which Scene.Instantiate uses to find the copied
            // component by index.
            copy.AttachComponentDetached(clone);
            map[component] = clone;
        }

        parent?.AttachChildUnchecked(copy.Transform);
        foreach (var child in source.Transform.Children)
        {
            CopyHierarchy(child.GameObject, copy.Transform, map);
        }

        return copy;
    }

    private static void CopyFields(object source, object target, Type type, Type stopAt, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(type, stopAt))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>
    /// The cache key is the type alone, so a type must come with the same stopAt each time. That
    /// holds because components stop at Component and never reach the marked-class branch, which
    /// passes object.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type, Type stopAt) => FieldsByType.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        // Climbs the base classes one by one because GetFields on a derived type doesn't return
        // the private fields of its bases.
        for (var current = t; current is not null && current != stopAt && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    continue;
                }

                fields.Add(field);
            }
        }

        return [.. fields];
    });

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate listener:
                return CopyListener(listener, map);
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        // Two fields sharing one list also share one list in the copy, and cycles end here. For
        // this to work, each branch below records its copy before filling it.
        if (map.TryGetValue(value, out var already))
        {
            return already;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            foreach (var item in source)
            {
                copy.Add(CopyValue(item, map));
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() is var definition && (definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>)))
        {
            return CopySetOrDictionary(value, type, definition, map);
        }

        // The mark isn't inherited, so a subclass needs its own; generic classes stay shared even
        // when marked.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsGenericType)
        {
            // No constructor runs, so skipped fields of such a class start as null or zero.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            CopyFields(value, copy, type, typeof(object), map);
            return copy;
        }

        return value;
    }

    /// <summary>A dictionary or set of its own for the copy, with the same comparer and its entries mapped like a list's.</summary>
    private static object CopySetOrDictionary(object value, Type type, Type definition, Dictionary<object, object> map)
    {
        var comparer = type.GetProperty("Comparer")!.GetValue(value);
        var count = (int)type.GetProperty(nameof(List<object>.Count))!.GetValue(value)!;
        var copy = Activator.CreateInstance(type, count, comparer)!;
        map[value] = copy;
        if (definition == typeof(Dictionary<,>))
        {
            var into = (IDictionary)copy;
            // Entries are added anew, not copied as raw storage, because a mapped key can have
            // another hash code than its source.
            foreach (DictionaryEntry entry in (IDictionary)value)
            {
                into.Add(CopyValue(entry.Key, map)!, CopyValue(entry.Value, map));
            }
        }
        else
        {
            // HashSet has no non-generic interface for adding, hence the call by reflection.
            var add = type.GetMethod(nameof(HashSet<object>.Add))!;
            foreach (var item in (IEnumerable)value)
            {
                add.Invoke(copy, [CopyValue(item, map)]);
            }
        }

        return copy;
    }

    private static Delegate? CopyListener(Delegate listener, Dictionary<object, object> map)
    {
        // A combined delegate exposes only its last target, so each call is mapped alone and
        // recombined in order. With listeners A inside the subtree and B outside, the result calls
        // A's copy, then B.
        var calls = listener.GetInvocationList();
        Delegate? copy = null;
        foreach (var call in calls)
        {
            // Static methods have no target, and a lambda's closure object isn't in the map, so
            // both keep the call they had.
            var target = call.Target is not null && map.TryGetValue(call.Target, out var mapped) ? mapped : call.Target;
            var one = ReferenceEquals(target, call.Target) ? call : Delegate.CreateDelegate(call.GetType(), target, call.Method);
            copy = Delegate.Combine(copy, one);
        }

        return copy;
    }
}
