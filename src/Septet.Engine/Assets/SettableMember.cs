/*
 * Finds by reflection which fields and properties of a type can be set by name, and wraps both
 * kinds behind one Set call. Of is the entry point: it returns a type's name-to-member table,
 * built by Collect on first request and kept for the life of the process.
 */
using System.Reflection;
using Septet.Engine.Core;

namespace Septet.Engine.Assets;

/// <summary>
/// A field or property a document may set: public fields, public properties with a setter, and anything
/// marked <see cref="SerializedAttribute"/>. Looked up once per type.
/// </summary>
internal sealed class SettableMember
{
    /// <summary>
    /// Read and written only under Gate, as a plain Dictionary does not allow concurrent changes.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, SettableMember>> Cache = [];
    private static readonly object Gate = new();

    /// <summary>
    /// Each constructor sets exactly one of these two, and Set relies on that to choose its branch.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SettableMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private SettableMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    public static IReadOnlyDictionary<string, SettableMember> Of(Type type)
    {
        lock (Gate)
        {
            // The lock is held while collecting, so threads asking for the same type share one
            // table. A table is not changed once stored.
            if (!Cache.TryGetValue(type, out var members))
            {
                members = Collect(type);
                Cache[type] = members;
            }

            return members;
        }
    }

    private static Dictionary<string, SettableMember> Collect(Type type)
    {
        // Names are case-sensitive: "speed" does not find "Speed".
        var members = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        // Most derived first, so a member hidden by a subclass resolves to the subclass's.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Flags))
            {
                // Skips the backing fields of auto-properties; the properties themselves are
                // considered below.
                if (field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }

                var marked = field.IsDefined(typeof(SerializedAttribute));
                // The attribute admits private and readonly fields as well. A name already present
                // came from a more derived type and is kept.
                if ((marked || (field.IsPublic && !field.IsInitOnly)) && !members.ContainsKey(field.Name))
                {
                    members[field.Name] = new SettableMember(field);
                }
            }

            foreach (var property in t.GetProperties(Flags))
            {
                // Indexers would need an index argument, and a property without any setter cannot
                // be written even when marked.
                if (property.GetIndexParameters().Length > 0 || property.SetMethod == null)
                {
                    continue;
                }

                var marked = property.IsDefined(typeof(SerializedAttribute));
                // A property with a private setter, such as { get; private set; }, is listed only
                // when marked.
                if ((marked || property.SetMethod.IsPublic) && !members.ContainsKey(property.Name))
                {
                    members[property.Name] = new SettableMember(property);
                }
            }
        }

        return members;
    }
}
