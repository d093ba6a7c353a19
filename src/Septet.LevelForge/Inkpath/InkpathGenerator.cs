using Septet.LevelForge.Common;

namespace Septet.LevelForge.Inkpath;

/// <summary>
/// Makes the boards: level 0 is the lesson (one straight pair); every other level places walls, then draws each
/// pair's path as a winding walk through free cells, so paths never share a cell and stay a cell apart from
/// each other, from the walls and from the other endpoints. The same seed gives the same boards.
/// </summary>
public sealed class InkpathGenerator(ulong seed)
{
    public const int LevelCount = 85;

    /// <summary>The pairs' colours, from the palette; a level uses them in a shuffled order.</summary>
    public static readonly string[] Colors = ["#7B61FF", "#E63946", "#219EBC", "#FFB703", "#52B788", "#FB8500", "#8ECAE6"];

    private const int Attempts = 4000;
    private const int PathTries = 60;

    private static readonly (int Dc, int Dr)[] Directions = [(1, 0), (0, 1), (-1, 0), (0, -1)];

    public IReadOnlyList<InkpathBoard> Generate(int count, IProgress<ForgeStep>? progress = null)
    {
        var boards = new List<InkpathBoard>(count);
        for (var i = 0; i < count; i++)
        {
            boards.Add(Build(i));
            progress?.Report(new ForgeStep(i + 1, count));
        }

        return boards;
    }

    public InkpathBoard Build(int level)
    {
        if (level == 0)
        {
            return Tutorial();
        }

        var tier = InkpathTier.For(level);
        var t = tier.Progress(level, LevelCount);
        var random = ForgeRandom.For(seed, level);
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var board = TryBuild(level, tier, tier.Pairs(t), tier.Walls(t), random);
            if (board != null && InkpathClearance.Measure(board).Smallest >= InkpathClearance.Comfortable)
            {
                return board;
            }
        }

        throw new InvalidOperationException($"level {level}: no board found in {Attempts} attempts with seed {seed}");
    }

    /// <summary>One pair running up the middle of a small board: the hand can show it in one glide.</summary>
    private static InkpathBoard Tutorial()
    {
        var path = new List<GridCell>();
        for (var r = 1; r <= 5; r++)
        {
            path.Add(new GridCell(2, r));
        }

        return new InkpathBoard(0, 5, 7, [], [new InkpathPair(0, Colors[0], path)]);
    }

    private static InkpathBoard? TryBuild(int level, InkpathTier tier, int pairCount, int wallCount, ForgeRandom random)
    {
        var cols = tier.Cols;
        var rows = tier.Rows;
        var used = new bool[cols, rows];
        var walls = new List<InkpathWall>();
        for (var w = 0; w < wallCount; w++)
        {
            var wall = PlaceWall(tier, used, random);
            if (wall == null)
            {
                return null;
            }

            walls.Add(wall);
            foreach (var c in wall.Cells())
            {
                used[c.Col, c.Row] = true;
            }
        }

        var colors = new List<string>(Colors);
        random.Shuffle(colors);
        var pairs = new List<InkpathPair>();
        for (var p = 0; p < pairCount; p++)
        {
            var path = PlacePath(tier, used, random);
            if (path == null)
            {
                return null;
            }

            foreach (var c in path)
            {
                used[c.Col, c.Row] = true;
            }

            pairs.Add(new InkpathPair(p, colors[p % colors.Count], path));
        }

        return new InkpathBoard(level, cols, rows, walls, pairs);
    }

    /// <summary>A straight wall on free cells, with a free ring of cells around it so walls never touch.</summary>
    private static InkpathWall? PlaceWall(InkpathTier tier, bool[,] used, ForgeRandom random)
    {
        for (var tries = 0; tries < 50; tries++)
        {
            // Two cells at least: a one-cell wall would look like an endpoint.
            var length = random.Next(2, tier.MaxWallLength + 1);
            var horizontal = random.Chance(0.5);

            // Off the outermost ring: a wall against the board's edge would only make the board smaller.
            var lastCol = horizontal ? tier.Cols - 1 - length : tier.Cols - 2;
            var lastRow = horizontal ? tier.Rows - 2 : tier.Rows - 1 - length;
            if (lastCol < 1 || lastRow < 1)
            {
                continue;
            }

            var col = random.Next(1, lastCol + 1);
            var row = random.Next(1, lastRow + 1);
            var from = new GridCell(col, row);
            var to = horizontal ? new GridCell(col + length - 1, row) : new GridCell(col, row + length - 1);
            var wall = new InkpathWall(from, to);
            if (Fits(wall, used, tier))
            {
                return wall;
            }
        }

        return null;
    }

    private static bool Fits(InkpathWall wall, bool[,] used, InkpathTier tier)
    {
        foreach (var c in wall.Cells())
        {
            for (var dc = -1; dc <= 1; dc++)
            {
                for (var dr = -1; dr <= 1; dr++)
                {
                    var x = c.Col + dc;
                    var y = c.Row + dr;
                    if (x >= 0 && y >= 0 && x < tier.Cols && y < tier.Rows && used[x, y])
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>
    /// A self-avoiding walk through free cells that mostly runs straight and sometimes turns; its ends must lie
    /// apart, so no pair is joined by a short straight stroke.
    /// </summary>
    private static List<GridCell>? PlacePath(InkpathTier tier, bool[,] used, ForgeRandom random)
    {
        var free = new List<GridCell>();
        for (var c = 0; c < tier.Cols; c++)
        {
            for (var r = 0; r < tier.Rows; r++)
            {
                if (!used[c, r])
                {
                    free.Add(new GridCell(c, r));
                }
            }
        }

        if (free.Count < tier.MinPathCells)
        {
            return null;
        }

        var inPath = new bool[tier.Cols, tier.Rows];
        for (var tries = 0; tries < PathTries; tries++)
        {
            Array.Clear(inPath);
            var target = random.Next(tier.MinPathCells, tier.MaxPathCells + 1);
            var start = free[random.Next(0, free.Count)];
            var path = new List<GridCell> { start };
            inPath[start.Col, start.Row] = true;
            var dir = random.Next(0, 4);
            var options = new List<int>(4);
            while (path.Count < target)
            {
                var at = path[^1];
                options.Clear();
                for (var d = 0; d < 4; d++)
                {
                    var x = at.Col + Directions[d].Dc;
                    var y = at.Row + Directions[d].Dr;
                    if (x >= 0 && y >= 0 && x < tier.Cols && y < tier.Rows && !used[x, y] && !inPath[x, y])
                    {
                        options.Add(d);
                    }
                }

                if (options.Count == 0)
                {
                    break;
                }

                var next = options.Contains(dir) && !random.Chance(tier.TurnChance) ? dir : options[random.Next(0, options.Count)];
                dir = next;
                var step = new GridCell(at.Col + Directions[dir].Dc, at.Row + Directions[dir].Dr);
                path.Add(step);
                inPath[step.Col, step.Row] = true;
            }

            if (path.Count >= tier.MinPathCells && GridCell.Manhattan(path[0], path[^1]) >= 3 && Turns(path) >= 1)
            {
                return path;
            }
        }

        return null;
    }

    public static int Turns(IReadOnlyList<GridCell> path)
    {
        var turns = 0;
        for (var i = 1; i + 1 < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var c = path[i + 1];
            if ((b.Col - a.Col, b.Row - a.Row) != (c.Col - b.Col, c.Row - b.Row))
            {
                turns++;
            }
        }

        return turns;
    }
}
