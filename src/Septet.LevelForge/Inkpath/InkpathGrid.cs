namespace Septet.LevelForge.Inkpath;

/// <summary>
/// The board as cells and the openings between them: one line fits in a cell, and a line moves to a side
/// neighbour only where no wall parts the two. Cells are numbered row by row from the bottom left.
/// </summary>
public sealed class InkpathGrid
{
    public static readonly (int Dc, int Dr)[] Directions = [(1, 0), (0, 1), (-1, 0), (0, -1)];

    private readonly int[] _next;

    public InkpathGrid(int cols, int rows, IEnumerable<WallEdge> walls)
    {
        Cols = cols;
        Rows = rows;
        var shut = walls.ToHashSet();
        _next = new int[cols * rows * 4];
        for (var i = 0; i < Count; i++)
        {
            var c = Cell(i);
            for (var d = 0; d < 4; d++)
            {
                var n = new GridCell(c.Col + Directions[d].Dc, c.Row + Directions[d].Dr);
                var inside = n.Col >= 0 && n.Row >= 0 && n.Col < cols && n.Row < rows;
                _next[(i * 4) + d] = inside && !shut.Contains(WallEdge.Between(c, n)) ? Index(n) : -1;
            }
        }
    }

    public InkpathGrid(InkpathBoard board)
        : this(board.Cols, board.Rows, board.WallEdges())
    {
    }

    public int Cols { get; }

    public int Rows { get; }

    public int Count => Cols * Rows;

    public int Index(GridCell c) => (c.Row * Cols) + c.Col;

    public GridCell Cell(int i) => new(i % Cols, i / Cols);

    /// <summary>The neighbour in direction <paramref name="d"/> (right, up, left, down), or -1 behind a wall or the edge.</summary>
    public int Next(int i, int d) => _next[(i * 4) + d];

    /// <summary>Walls around a cell.</summary>
    public int WallsAround(int i)
    {
        var n = 0;
        for (var d = 0; d < 4; d++)
        {
            n += _next[(i * 4) + d] < 0 ? 1 : 0;
        }

        return n;
    }
}
