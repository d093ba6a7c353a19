namespace Septet.LevelForge.Quench;

/// <summary>
/// The breadth-first graph of the contents reachable from a puzzle's start. Besides each state's
/// distance it keeps the shortest way to arrive at the state by a pour, because only the end of a
/// pour can complete a level: a state reached first by a refill is not yet a win.
/// </summary>
public sealed class QuenchExploration
{
    private readonly int[] _radix;
    private readonly List<Node> _nodes;

    internal QuenchExploration(QuenchPuzzle puzzle, int[] radix, List<Node> nodes, int goal)
    {
        Puzzle = puzzle;
        _radix = radix;
        _nodes = nodes;
        Goal = goal;
    }

    public QuenchPuzzle Puzzle { get; }

    public int StateCount => _nodes.Count;

    /// <summary>The state whose pour arrival stopped the search early, or −1 when the search ran to the end.</summary>
    public int Goal { get; }

    /// <summary>Moves from the start to this state along the shortest path.</summary>
    public int Distance(int state) => _nodes[state].Dist;

    /// <summary>Fewest moves that reach this state with a pour as the last move, or −1 if no pour reaches it.</summary>
    public int PourDistance(int state) => _nodes[state].PourDist;

    public void Contents(int state, Span<int> into)
    {
        var code = _nodes[state].Code;
        for (var i = _radix.Length - 1; i >= 0; i--)
        {
            into[i] = code / _radix[i];
            code %= _radix[i];
        }
    }

    /// <summary>A shortest list of moves that ends with a pour into <paramref name="state"/>.</summary>
    public IReadOnlyList<QuenchMove> PathByPour(int state)
    {
        var node = _nodes[state];
        if (node.PourDist < 0)
        {
            throw new InvalidOperationException("no pour arrives at this state");
        }

        var moves = new List<QuenchMove>(node.PourDist) { node.PourMove };
        for (var at = node.PourParent; _nodes[at].Parent >= 0; at = _nodes[at].Parent)
        {
            moves.Add(_nodes[at].Move);
        }

        moves.Reverse();
        return moves;
    }

    internal struct Node
    {
        public int Code;
        public int Dist;
        public int Parent;
        public QuenchMove Move;
        public int PourDist;
        public int PourParent;
        public QuenchMove PourMove;
    }
}
