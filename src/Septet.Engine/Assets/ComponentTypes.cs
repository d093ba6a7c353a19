using System.Reflection;
using Septet.Engine.Core;

namespace Septet.Engine.Assets;

/// <summary>
/// Finds component types by the name a document gives: the simple name, or the full name when the simple
/// name is shared by several types. The map covers every loaded assembly and is rebuilt when one loads.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? _bySimpleName;
    private static Dictionary<string, Type>? _byFullName;

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += static (_, _) =>
        {
            lock (Gate)
            {
                _bySimpleName = null;
                _byFullName = null;
            }
        };
    }

    /// <summary>The type, or null with <paramref name="problem"/> saying why not.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        lock (Gate)
        {
            if (_bySimpleName == null || _byFullName == null)
            {
                Build();
            }

            problem = null;
            if (_byFullName!.TryGetValue(name, out var exact))
            {
                return exact;
            }

            if (_bySimpleName!.TryGetValue(name, out var list))
            {
                if (list.Count == 1)
                {
                    return list[0];
                }

                problem = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); write it with its namespace";
                return null;
            }

            problem = $"unknown component type '{name}'";
            return null;
        }
    }

    private static void Build()
    {
        var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type == null || type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type))
                {
                    continue;
                }

                byFull[type.FullName ?? type.Name] = type;
                if (!bySimple.TryGetValue(type.Name, out var list))
                {
                    list = [];
                    bySimple[type.Name] = list;
                }

                if (!list.Contains(type))
                {
                    list.Add(type);
                }
            }
        }

        _bySimpleName = bySimple;
        _byFullName = byFull;
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        if (assembly.IsDynamic)
        {
            return [];
        }

        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types;
        }
    }
}
