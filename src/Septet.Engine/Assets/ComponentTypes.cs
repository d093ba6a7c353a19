using System.Reflection;
using Septet.Engine.Core;

namespace Septet.Engine.Assets;

/// <summary>
/// Finds component types by the name a document gives: the simple name, or the full name when the simple
/// name is shared by several types. The map covers every loaded assembly and is rebuilt when one loads.
/// </summary>
/// <remarks>
/// No lock: the assembly-load handler runs on whichever thread loads, possibly while another thread
/// enumerates types (which can itself load). The handler only bumps a counter; readers rebuild an
/// immutable map when the counter moved since it was built.
/// </remarks>
internal static class ComponentTypes
{
    private static int _generation;
    private static volatile TypeMap? _map;

    static ComponentTypes()
    {
        // Only an assembly that can hold components changes the map; the framework's loads (many, all run long) do not.
        AppDomain.CurrentDomain.AssemblyLoad += static (_, e) =>
        {
            if (!e.LoadedAssembly.IsDynamic && CanHoldComponents(e.LoadedAssembly))
            {
                Interlocked.Increment(ref _generation);
            }
        };
    }

    /// <summary>Builds the map now (a host does it on a worker while its window opens), so the first scene need not.</summary>
    public static void Prepare() => _ = CurrentMap();

    /// <summary>The type, or null with <paramref name="problem"/> saying why not.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        var map = CurrentMap();
        problem = null;
        if (map.ByFullName.TryGetValue(name, out var exact))
        {
            return exact;
        }

        if (map.BySimpleName.TryGetValue(name, out var list))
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

    private static TypeMap CurrentMap()
    {
        var generation = Volatile.Read(ref _generation);
        var map = _map;
        if (map != null && map.Generation == generation)
        {
            return map;
        }

        // Built from the generation read before enumerating: a load during the build leaves it stale,
        // so the next call builds again.
        map = Build(generation);
        _map = map;
        return map;
    }

    private static TypeMap Build(int generation)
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

        return new TypeMap(generation, bySimple, byFull);
    }

    private static Type?[] TypesOf(Assembly assembly)
    {
        // Only the engine and assemblies built against it can hold components; the framework's are not scanned.
        if (assembly.IsDynamic || !CanHoldComponents(assembly))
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

    private static bool CanHoldComponents(Assembly assembly)
    {
        var engine = typeof(Component).Assembly;
        if (assembly == engine)
        {
            return true;
        }

        var name = engine.GetName().Name;
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    private sealed record TypeMap(int Generation, Dictionary<string, List<Type>> BySimpleName, Dictionary<string, Type> ByFullName);
}
