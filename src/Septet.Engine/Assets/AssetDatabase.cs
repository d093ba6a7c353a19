using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Assets;

/// <summary>
/// Loads assets by path from the asset root ("levels/quench/5": relative, '/'-separated, no extension).
/// Each kind of asset has a loader registered for its type and file extension; loaded assets are cached
/// per path and type. Paths that would leave the root (.., rooted, backslashes, links out) are refused.
/// </summary>
public sealed class AssetDatabase : ISceneDocuments
{
    private static readonly object RegistryGate = new();
    private static readonly Dictionary<Type, List<LoaderEntry>> Loaders = [];

    private const string SceneFolder = "scenes/";

    private readonly Dictionary<(string Path, Type Type), object> _cache = [];
    private readonly HashSet<(string Path, Type Type)> _loading = [];
    private readonly string _realRoot;

    static AssetDatabase()
    {
        RegisterLoader(".txt", static c => new TextAsset(c.Path, c.ReadAllText()));
        RegisterLoader(".json", static c => new TextAsset(c.Path, c.ReadAllText()));
        RegisterLoader(".json", DocumentReader.LoadTemplate);
    }

    public AssetDatabase(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        _realRoot = Directory.Exists(Root) ? AssetPaths.RealPath(Root) : Root;
    }

    /// <summary>The database of the current game loop, if its host installed one.</summary>
    public static AssetDatabase? Current => GameLoop.Current?.GetService<AssetDatabase>();

    public string Root { get; }

    /// <summary>
    /// Makes assets of type <typeparamref name="T"/> loadable from files with <paramref name="extension"/>
    /// (".svg", ".json"). A type may have several extensions, tried in the order registered; registering the
    /// same type and extension again replaces the loader. The loader throws (preferably
    /// <see cref="AssetLoadContext.Error"/>) when the file is bad.
    /// </summary>
    public static void RegisterLoader<T>(string extension, Func<AssetLoadContext, T> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        if (string.IsNullOrEmpty(extension) || extension[0] != '.' || extension.IndexOfAny(['/', '\\']) >= 0)
        {
            throw new ArgumentException($"'{extension}' is not a file extension like \".json\".", nameof(extension));
        }

        lock (RegistryGate)
        {
            if (!Loaders.TryGetValue(typeof(T), out var list))
            {
                list = [];
                Loaders[typeof(T)] = list;
            }

            list.RemoveAll(e => e.Extension == extension);
            list.Add(new LoaderEntry(extension, load));
        }
    }

    /// <summary>True when a loader is registered for the type (prefab fields use this to tell assets from data).</summary>
    public static bool IsAssetType(Type type)
    {
        lock (RegistryGate)
        {
            return Loaders.ContainsKey(type);
        }
    }

    /// <summary>Loads (or returns the cached) asset; throws <see cref="AssetException"/> naming the file when it cannot.</summary>
    public T Load<T>(string path)
        where T : class => (T)Load(typeof(T), path);

    public object Load(Type type, string path)
    {
        ArgumentNullException.ThrowIfNull(type);
        var entries = EntriesFor(type);
        ArgumentNullException.ThrowIfNull(path);
        var problem = AssetPaths.Problem(path);
        if (problem != null)
        {
            throw new AssetException(path, null, problem);
        }

        if (_cache.TryGetValue((path, type), out var cached))
        {
            return cached;
        }

        foreach (var entry in entries)
        {
            var file = FindFile(path, entry.Extension);
            if (file == null)
            {
                continue;
            }

            var key = (path, type);
            if (!_loading.Add(key))
            {
                throw new AssetException(path + entry.Extension, null, $"'{path}' includes itself");
            }

            try
            {
                var context = new AssetLoadContext(this, path, entry.Extension, file);
                object asset;
                try
                {
                    asset = entry.Load(context) ?? throw context.Error("the loader returned nothing");
                }
                catch (Exception e) when (e is not AssetException)
                {
                    throw context.Error($"could not be read: {e.Message}", null, e);
                }

                _cache[key] = asset;
                return asset;
            }
            finally
            {
                _loading.Remove(key);
            }
        }

        var looked = string.Join(", ", entries.Select(e => path + e.Extension));
        throw new AssetException(path + entries[0].Extension, null, $"missing asset '{path}' ({type.Name}): no file {looked} under the assets folder");
    }

    /// <summary>True when the path is valid and a file for the type exists under the root.</summary>
    public bool Exists<T>(string path)
        where T : class
    {
        if (AssetPaths.Problem(path) != null)
        {
            return false;
        }

        foreach (var entry in EntriesFor(typeof(T)))
        {
            try
            {
                if (FindFile(path, entry.Extension) != null)
                {
                    return true;
                }
            }
            catch (AssetException)
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>
    /// Builds assets/scenes/<paramref name="name"/>.json into the current loop and awakens its roots;
    /// throws <see cref="AssetException"/> (leaving nothing behind) when the document is bad.
    /// </summary>
    public IReadOnlyList<SceneObject> LoadScene(string name) => DocumentReader.BuildScene(this, SceneFolder + name);

    /// <summary>True when a valid scene name has a document under assets/scenes.</summary>
    internal bool SceneExists(string name)
    {
        try
        {
            return AssetPaths.Problem(name) == null && FindFile(SceneFolder + name, ".json") != null;
        }
        catch (AssetException)
        {
            return false;
        }
    }

    /// <summary>The scene manager's hook: false when there is no such document, or (logged) when it is bad.</summary>
    public bool HasScene(string name)
    {
        try
        {
            return FindFile(SceneFolder + name, ".json") != null;
        }
        catch (AssetException e)
        {
            Log.Error($"Scene '{name}': {e.Message}");
            return false;
        }
    }

    public bool BuildScene(string name, out string? problem)
    {
        try
        {
            LoadScene(name);
            problem = null;
            return true;
        }
        catch (AssetException e)
        {
            problem = e.Message;
            Log.Error($"Scene '{name}' could not be built: {e.Message}");
            return false;
        }
    }

    /// <summary>Forgets cached assets so the next load reads the files again.</summary>
    public void ClearCache() => _cache.Clear();

    /// <summary>
    /// The real path of the file for an asset path, or null when there is none.
    /// Throws when the path is invalid or the file resolves outside the root.
    /// </summary>
    internal string? FindFile(string path, string extension)
    {
        var problem = AssetPaths.Problem(path);
        if (problem != null)
        {
            throw new AssetException(path + extension, null, problem);
        }

        var full = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + extension);
        if (!File.Exists(full))
        {
            return null;
        }

        var real = AssetPaths.RealPathUnder(full, Root, _realRoot);
        if (!AssetPaths.IsUnder(real, _realRoot))
        {
            throw new AssetException(path + extension, null, $"asset path '{path}' leads outside the assets folder (to '{real}') through a link");
        }

        return real;
    }

    private static LoaderEntry[] EntriesFor(Type type)
    {
        lock (RegistryGate)
        {
            if (Loaders.TryGetValue(type, out var list) && list.Count > 0)
            {
                return [.. list];
            }
        }

        throw new AssetException("", null, $"no asset loader is registered for {type.Name}");
    }

    private sealed record LoaderEntry(string Extension, Func<AssetLoadContext, object> Load);
}
