using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Rendering;

namespace Septet.Engine.Hosting;

/// <summary>
/// Compiles, on the calling thread, the code a scene's first frame runs: the engine's frame and scene-building
/// types and every component type the scene's document names, with their base types. A host calls it on a worker
/// while its window opens, when there is no record of an earlier start to compile from.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Type[] Core =
    [
        typeof(GameLoop), typeof(SceneObject), typeof(SceneManager), typeof(DocumentReader), typeof(ValueReader), typeof(SettableMember),
        typeof(AssetDatabase), typeof(RenderSystem), typeof(RaylibRenderBackend), typeof(InputState),
    ];

    /// <summary>Compiles ahead for the scene document at <paramref name="sceneFile"/>; a missing or unreadable one only compiles the engine's part.</summary>
    public static void ForScene(string sceneFile)
    {
        var types = new HashSet<Type>(Core);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(sceneFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Collect(document.RootElement, types);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // The scene reports its own problem when it is built.
        }

        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(Declared))
            {
                Prepare(method);
            }

            foreach (var constructor in type.GetConstructors(Declared))
            {
                Prepare(constructor);
            }
        }
    }

    private static void Collect(JsonElement json, HashSet<Type> types)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in json.EnumerateObject())
                {
                    if (property.Name == "type" && property.Value.ValueKind == JsonValueKind.String
                        && ComponentTypes.Resolve(property.Value.GetString()!, out _) is { } type)
                    {
                        // The component and what it inherits, down to the engine's own base.
                        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                        {
                            types.Add(t);
                        }
                    }
                    else
                    {
                        Collect(property.Value, types);
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in json.EnumerateArray())
                {
                    Collect(item, types);
                }

                break;
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.DeclaringType is { ContainsGenericParameters: true })
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            // Compiled when first called instead.
        }
    }
}
