namespace Septet.LevelForge.Quench;

/// <summary>
/// State code to node number. Small state spaces (the generator's) use a flat array, which is
/// several times faster than a dictionary; the array is reused across searches on the same thread.
/// </summary>
internal sealed class StateIndex
{
    private const int ArrayLimit = 1 << 23;

    [ThreadStatic]
    private static int[]? _pooledStamps;

    [ThreadStatic]
    private static int[]? _pooledNodes;

    [ThreadStatic]
    private static int _pooledGeneration;

    private readonly Dictionary<int, int>? _map;
    private readonly int[]? _stamps;
    private readonly int[]? _nodes;
    private readonly int _generation;

    public StateIndex(int stateSpace)
    {
        if (stateSpace > ArrayLimit)
        {
            _map = [];
            return;
        }

        if (_pooledStamps == null || _pooledStamps.Length < stateSpace || _pooledGeneration == int.MaxValue)
        {
            _pooledStamps = new int[Math.Max(stateSpace, 1 << 16)];
            _pooledNodes = new int[_pooledStamps.Length];
            _pooledGeneration = 0;
        }

        // A new generation number marks every old entry stale without clearing the arrays.
        _generation = ++_pooledGeneration;
        _stamps = _pooledStamps;
        _nodes = _pooledNodes;
    }

    public int Find(int code)
    {
        if (_map != null)
        {
            return _map.TryGetValue(code, out var node) ? node : -1;
        }

        return _stamps![code] == _generation ? _nodes![code] : -1;
    }

    public void Add(int code, int node)
    {
        if (_map != null)
        {
            _map[code] = node;
            return;
        }

        _stamps![code] = _generation;
        _nodes![code] = node;
    }
}
