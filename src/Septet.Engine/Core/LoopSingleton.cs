using Septet.Engine.Hosting;

namespace Septet.Engine.Core;

/// <summary>
/// The one live instance of a component type for the loop that created it. Tests run several loops
/// in one process, so an instance made by another loop, or already destroyed, reads as none.
/// </summary>
public sealed class LoopSingleton<T>
    where T : Component
{
    private T? _instance;
    private GameLoop? _loop;

    /// <summary>The instance of the running loop, or null.</summary>
    public T? Instance => _instance is { IsDestroyed: false } i && _loop == GameLoop.Current ? i : null;

    /// <summary>Makes <paramref name="instance"/> the one of the running loop (call from Awake).</summary>
    public void Register(T instance)
    {
        _instance = instance;
        _loop = GameLoop.Current;
    }

    /// <summary>Forgets <paramref name="instance"/> if it is still the registered one (call from OnDestroy).</summary>
    public void Unregister(T instance)
    {
        if (ReferenceEquals(_instance, instance))
        {
            _instance = null;
            _loop = null;
        }
    }
}
