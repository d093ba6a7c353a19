using Septet.Engine.Hosting;

namespace Septet.Engine.Core;

/// <summary>
/// Loads scenes by name in single mode: at the end of the frame every root object that was not kept
/// across loads is destroyed, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly GameLoop _loop;
    private readonly Dictionary<string, Action> _codeScenes = new(StringComparer.Ordinal);
    private readonly HashSet<SceneObject> _kept = [];
    private string? _pending;

    internal SceneManager(GameLoop loop) => _loop = loop;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Scene documents for names that are not code scenes.</summary>
    public ISceneDocuments? Documents { get; set; }

    public event Action<string>? SceneLoaded;

    /// <summary>A scene could not be loaded: its name and a one-line reason (the file and the problem in it).</summary>
    public event Action<string, string>? SceneFailed;

    public static SceneManager Current => (GameLoop.Current ?? throw new InvalidOperationException("No game loop is running.")).Scenes;

    public static void LoadScene(string name) => Current.RequestLoad(name);

    public void RegisterCodeScene(string name, Action build) => _codeScenes[name] = build;

    public bool IsKept(SceneObject obj) => _kept.Contains(obj);

    public void RequestLoad(string name) => _pending = name;

    /// <summary>Loads a scene now (used to start the first scene before the first frame).</summary>
    public bool LoadNow(string name)
    {
        var isCode = _codeScenes.ContainsKey(name);
        if (!isCode && Documents?.HasScene(name) != true)
        {
            Log.Error($"Scene '{name}' does not exist.");
            SceneFailed?.Invoke(name, $"scenes/{name}.json: no such scene");
            return false;
        }

        foreach (var root in _loop.RootsSnapshot())
        {
            if (!_kept.Contains(root))
            {
                SceneObject.Destroy(root);
            }
        }

        _loop.FlushDestroyed();
        ActiveSceneName = name;
        bool built;
        string? problem = null;
        if (_codeScenes.TryGetValue(name, out var build))
        {
            build();
            built = true;
        }
        else
        {
            built = Documents!.BuildScene(name, out problem);
        }

        if (!built)
        {
            SceneFailed?.Invoke(name, problem ?? $"scenes/{name}.json: could not be built");
            return false;
        }

        SceneLoaded?.Invoke(name);
        return true;
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        _kept.Add(root);
    }

    internal void Forget(SceneObject obj) => _kept.Remove(obj);

    internal void ProcessPending()
    {
        if (_pending == null)
        {
            return;
        }

        var name = _pending;
        _pending = null;
        LoadNow(name);
    }
}
