/*
 * Copies a scene subtree in two passes that share one identity map from originals to copies.
 * CreateCopies first builds each object, transform and component and records them in the map;
 * CopyFields then fills component state by reflection, with CopyValue sending references through
 * that map. Classify decides once per runtime type how a value is treated, and PlanFor decides
 * which fields take part; both answers are cached for the process. Clone stops at a dormant copy,
 * while Instantiate also places it and awakens it last.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Septet.Engine.Core;

namespace Septet.Engine.Assets;

/// <summary>
/// Copies a template or a live object with its subtree. Component state is copied field by field:
/// values and strings as they are; references to objects, transforms and components inside the subtree
/// point to their copies, references outside it stay; assets and engine objects are shared; lists and
/// arrays become new collections; plain game data objects are copied deeply; delegates are not copied
/// (code binds them again at Start).
/// </summary>
public sealed class ObjectCloner : IObjectInstantiator
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();
    private static readonly ConcurrentDictionary<Type, CopyKind> Kinds = new();
    /// <summary>
    /// A marker for "leave the target field alone". It has to differ from null, because null is an
    /// ordinary value that is copied.
    /// </summary>
    private static readonly object Skip = new();

    private enum CopyKind
    {
        AsIs,
        Delegate,
        SceneReference,
        Array,
        List,
        CopyConstructed,
        Deep,
    }

    /// <summary>A live copy under <paramref name="parent"/> (null: the scene root), awakened.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"'{original.Name}' was destroyed and cannot be copied.", nameof(original));
        }

        if (parent != null && (parent.SceneObject.IsTemplate || parent.IsDestroyed))
        {
            throw new ArgumentException($"'{parent.SceneObject.Name}' is a template or destroyed and cannot hold a live copy.", nameof(parent));
        }

        // The copy has no parent yet, so writing the original's world pose into the local
        // properties puts it at that same world pose. This must come before SetParent, which is
        // then asked to keep the pose. A template original keeps its own local values instead.
        var copy = Clone(original, template: false);
        if (worldPositionStays && !original.IsTemplate)
        {
            copy.Transform.LocalScale = original.Transform.LossyScale;
            copy.Transform.LocalRotation = original.Transform.Rotation;
            copy.Transform.LocalPosition = original.Transform.Position;
        }

        if (parent != null)
        {
            copy.Transform.SetParent(parent, worldPositionStays);
        }

        // Comes last, so components wake with their fields filled and their parent set.
        copy.Awaken();
        return copy;
    }

    /// <summary>A dormant copy of the subtree (a template when <paramref name="template"/>), not yet awakened.</summary>
    internal static SceneObject Clone(SceneObject original, bool template)
    {
        // Keys compare by identity. Two records with equal contents would otherwise collapse into
        // one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CreateCopies(original, template, map, pairs);
        // Fields are filled only after the whole subtree exists. A root component that refers to a
        // grandchild's component therefore already finds that copy in the map.
        foreach (var (from, to) in pairs)
        {
            CopyFields(from, to, PlanFor(from.GetType()), map);
        }

        return root;
    }

    private static SceneObject CreateCopies(SceneObject original, bool template, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = SceneObject.CreateDormant(original.Name, template);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.SetActive(original.ActiveSelf);
        map[original] = copy;

        var transform = original.Transform;
        // A Transform subclass needs an instance of its own type, and its extra fields join the
        // pairs to be filled in the second pass.
        if (transform.GetType() != typeof(Transform))
        {
            var replacement = (Transform)Create(transform.GetType());
            copy.AddComponent(replacement);
            pairs.Add((transform, replacement));
        }

        // Read after the replacement is added, so the map holds the transform the copy really has.
        map[transform] = copy.Transform;
        // Set by hand because PlanFor stops before Transform's own fields.
        copy.Transform.LocalPosition = transform.LocalPosition;
        copy.Transform.LocalRotation = transform.LocalRotation;
        copy.Transform.LocalScale = transform.LocalScale;

        foreach (var component in original.Components)
        {
            // The transform was handled above. A destroyed component gets no map entry, so a
            // reference to it keeps pointing at the original.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = Create(component.GetType());
            // Enabled is carried over here, since the field plan leaves out what Component itself
            // declares.
            clone.Enabled = component.Enabled;
            copy.AddComponent(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in transform.Children)
        {
            if (child.SceneObject.IsDestroyed)
            {
                continue;
            }

            var childCopy = CreateCopies(child.SceneObject, template, map, pairs);
            // False keeps the local pose just copied from the child, which is relative to its
            // parent.
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }

        return copy;
    }

    private static Component Create(Type type)
    {
        try
        {
            // Non-public constructors are accepted too. The constructor runs, so fields that are
            // later skipped keep the values it gave them.
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException e)
        {
            throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be copied.", e);
        }
    }

    private static void CopyFields(object from, object to, FieldInfo[] plan, Dictionary<object, object> map)
    {
        foreach (var field in plan)
        {
            var value = CopyValue(field.GetValue(from), map);
            if (!ReferenceEquals(value, Skip))
            {
                field.SetValue(to, value);
            }
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        if (value == null)
        {
            return null;
        }

        var type = value.GetType();
        // The kind follows the runtime type, not the declared one: a field of type object that
        // holds a list is copied as a list.
        switch (Kinds.GetOrAdd(type, Classify))
        {
            case CopyKind.AsIs:
                return value;
            case CopyKind.Delegate:
                return Skip;
            case CopyKind.SceneReference:
                // Only objects inside the subtree are in the map; a reference to anything else is
                // returned unchanged.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }

        // An object reached twice yields the same copy, so sharing is preserved and cycles end.
        // This works because each case below registers its copy in the map.
        if (map.TryGetValue(value, out var seen))
        {
            return seen;
        }

        switch (Kinds[type])
        {
            case CopyKind.Array:
            {
                var source = (Array)value;
                var array = Array.CreateInstance(type.GetElementType()!, source.Length);
                // Registered before the elements are copied: an array that contains itself then
                // meets its own copy instead of recursing forever.
                map[value] = array;
                for (var i = 0; i < source.Length; i++)
                {
                    var item = CopyValue(source.GetValue(i), map);
                    // A delegate element becomes null, so the other elements keep their indexes.
                    array.SetValue(ReferenceEquals(item, Skip) ? null : item, i);
                }

                return array;
            }

            case CopyKind.List:
            {
                var source = (IList)value;
                // The count is passed as initial capacity; the new list still starts empty.
                var list = (IList)Activator.CreateInstance(type, source.Count)!;
                map[value] = list;
                foreach (var element in source)
                {
                    var item = CopyValue(element, map);
                    list.Add(ReferenceEquals(item, Skip) ? null : item);
                }

                return list;
            }

            case CopyKind.CopyConstructed:
            {
                // The type's copy constructor makes a new collection around the same elements;
                // they do not pass through CopyValue.
                var collection = Activator.CreateInstance(type, value)!;
                map[value] = collection;
                return collection;
            }

            default:
            {
                // No constructor runs, so records and classes without a parameterless one can be
                // copied. Fields outside the plan stay at their default.
                var instance = RuntimeHelpers.GetUninitializedObject(type);
                map[value] = instance;
                CopyFields(value, instance, PlanFor(type), map);
                return instance;
            }
        }
    }

    private static CopyKind Classify(Type type)
    {
        // The order of these tests matters: arrays and generic collections must be recognised
        // before the assembly test at the end, which would otherwise decide for them.
        if (type.IsValueType || type == typeof(string))
        {
            return CopyKind.AsIs;
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return CopyKind.Delegate;
        }

        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            return CopyKind.SceneReference;
        }

        if (type.IsArray)
        {
            // Only one-dimensional arrays are copied; an array of higher rank is shared with the
            // original.
            return type.GetArrayRank() == 1 ? CopyKind.Array : CopyKind.AsIs;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>))
            {
                return CopyKind.List;
            }

            if (definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>) || definition == typeof(Queue<>))
            {
                return CopyKind.CopyConstructed;
            }
        }

        // Plain data of the game (records, settings classes) is copied; engine objects, assets and
        // anything from libraries are shared.
        var assembly = type.Assembly.GetName().Name ?? "";
        // Deep copying needs all three: an assembly name starting with "Septet", an assembly other
        // than the engine's, and a type that is not an asset.
        var gameData = assembly.StartsWith("Septet", StringComparison.Ordinal)
            && type.Assembly != typeof(Component).Assembly
            && !AssetDatabase.IsAssetType(type);
        return gameData ? CopyKind.Deep : CopyKind.AsIs;
    }

    /// <summary>The instance fields to copy: for components those below <see cref="Component"/> (or <see cref="Transform"/>), else all.</summary>
    private static FieldInfo[] PlanFor(Type type) => Plans.GetOrAdd(type, static t =>
    {
        // The walk ends before this type. For B : A : Component it takes the fields of B, then of
        // A, and none of Component; for Transform itself the plan is empty.
        var stop = typeof(Transform).IsAssignableFrom(t) ? typeof(Transform) : typeof(Component).IsAssignableFrom(t) ? typeof(Component) : typeof(object);
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && current != stop; current = current.BaseType)
        {
            // Reflection on a derived type does not return private fields of its bases, so each
            // level is asked for its own. DeclaredOnly keeps inherited fields from being listed
            // twice.
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Fields left out here are never written, so a copied component keeps what its
                // constructor put there.
                if (!typeof(Delegate).IsAssignableFrom(field.FieldType) && !field.IsDefined(typeof(NonSerializedAttribute)))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    });
}
