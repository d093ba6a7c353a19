/*
 * Turns a parsed level document into a checked board that play and search code can query by cell.
 * FromRoot is the way in: it checks size and offset, claims cells for walls, saws and hubs, places
 * the tiles, ties held tiles to their rotators, and can then play the stored solution through a
 * SlideoutState. The order matters, because later checks read what earlier ones recorded in the
 * cell grid and the lists. The first broken rule throws a SlideoutDocumentException whose reason
 * starts with the JSON path of the bad value, so a caller gets a complete board or none.
 */
namespace Septet.LevelForge.Slideout;

/// <summary>
/// A consistent board: the fixed layout (walls, saws, rotator hubs) and the tiles as they start.
/// <see cref="FromRoot"/> refuses documents that break the format or the rules, including a stored
/// solution that does not clear the board.
/// </summary>
public sealed class SlideoutBoard
{
    public static readonly string[] ColorSets = ["blue", "green", "red", "yellow"];

    /// <summary>
    /// Holds only the fixed layout, one entry per cell in the order given by Index. Tiles are not
    /// recorded here, so Empty does not mean that no tile starts on the cell.
    /// </summary>
    private readonly CellKind[] _kinds;
    private readonly int[] _hubAt;

    private SlideoutBoard(int width, int height, Offset offset)
    {
        Width = width;
        Height = height;
        Offset = offset;
        Scale = SlideoutGeometry.Scale(width, height);
        _kinds = new CellKind[width * height];
        _hubAt = new int[width * height];
        // Zero is a valid rotator index, so cells without a hub need −1 instead of the array's
        // default.
        Array.Fill(_hubAt, -1);
    }

    public int Width { get; }

    public int Height { get; }

    public double Scale { get; }

    public Offset Offset { get; }

    /// <summary>
    /// Keeps the document's order, so a tile's index here is also its index in $.tiles and, when
    /// colors are given, in $.colors.
    /// </summary>
    public List<TileSetup> Tiles { get; } = [];

    public List<RotatorSetup> Rotators { get; } = [];

    public List<Cell> Walls { get; } = [];

    public List<Cell> Saws { get; } = [];

    public List<Cell> Solution { get; } = [];

    public bool Inside(Cell c) => c.X >= 0 && c.Y >= 0 && c.X < Width && c.Y < Height;

    /// <summary>
    /// Counts row by row without a range check. On a board 5 wide, (2, 1) gives 7, but the outside
    /// cell (5, 0) gives 5, which is really (0, 1). Test Inside before calling this, KindAt or
    /// HubAt.
    /// </summary>
    public int Index(Cell c) => (c.Y * Width) + c.X;

    public CellKind KindAt(Cell c) => _kinds[Index(c)];

    /// <summary>The rotator whose hub is on the cell, or −1.</summary>
    public int HubAt(Cell c) => _hubAt[Index(c)];

    public SlideoutState Start() => new(this);

    /// <param name="checkSolution">False only for boards whose solution is yet to be found.</param>
    public static SlideoutBoard FromRoot(Root root, string file, bool checkSolution = true)
    {
        var (w, h) = (root.Size.Width, root.Size.Height);
        // Must come before the constructor, which allocates arrays of width times height.
        if (w < 1 || h < 1 || w > SlideoutGeometry.MaxWidth || h > SlideoutGeometry.MaxHeight)
        {
            throw Fail(file, $"$.size: {w} x {h} cells; a board has 1 to {SlideoutGeometry.MaxWidth} columns and 1 to {SlideoutGeometry.MaxHeight} rows");
        }

        if (!OnHalfLattice(root.Offset.X) || !OnHalfLattice(root.Offset.Y))
        {
            throw Fail(file, $"$.offset: ({root.Offset.X}, {root.Offset.Y}) must be multiples of 0.5");
        }

        var board = new SlideoutBoard(w, h, root.Offset);
        // Only two opposite corners are tested. That covers the whole board as long as World
        // places the other cells between them.
        foreach (var corner in new[] { new Cell(0, 0), new Cell(w - 1, h - 1) })
        {
            var (x, y) = SlideoutGeometry.World(w, h, root.Offset, corner);
            if (Math.Abs(x) > SlideoutGeometry.BoundX || Math.Abs(y) > SlideoutGeometry.BoundY)
            {
                throw Fail(file, $"$.offset: cell {corner} lands at ({x}, {y}), outside the board bounds |x| <= 7.5, |y| <= 12");
            }
        }

        if (root.Bombs.Count > 0 || root.Locks.Count > 0)
        {
            throw Fail(file, root.Bombs.Count > 0 ? "$.bombs: this game has no bombs; leave it empty" : "$.locks: this game has no locks; leave it empty");
        }

        for (var i = 0; i < root.Walls.Count; i++)
        {
            var cell = WallCell(root.Walls[i], file, $"$.walls[{i}]");
            board.Claim(cell, CellKind.Wall, file, $"$.walls[{i}]");
            board.Walls.Add(cell);
        }

        for (var i = 0; i < root.Saws.Count; i++)
        {
            var cell = ToCell(root.Saws[i].Position);
            board.Claim(cell, CellKind.Saw, file, $"$.saws[{i}].position");
            board.Saws.Add(cell);
        }

        for (var i = 0; i < root.Rotators.Count; i++)
        {
            var r = root.Rotators[i];
            var path = $"$.rotators[{i}]";
            var hub = ToCell(r.Position);
            // Keeps the hub off the outer ring so that its eight neighbours exist. On a 3 x 3
            // board only (1, 1) passes, and a board with a side under 3 can hold no rotator.
            if (!board.Inside(hub) || hub.X == 0 || hub.Y == 0 || hub.X == w - 1 || hub.Y == h - 1)
            {
                throw Fail(file, $"{path}.position: hub {hub} must have all eight neighbouring cells on the board");
            }

            board.Claim(hub, CellKind.Hub, file, path + ".position");
            // The loop adds one rotator per pass or throws, so i is also the rotator's index in
            // Rotators.
            board._hubAt[board.Index(hub)] = i;
            if (!Directions.IsValid(r.Direction))
            {
                throw Fail(file, $"{path}.direction: {r.Direction} is not a direction (0 down, 1 left, 2 up, 3 right)");
            }

            if (r.Hands.Count is < 1 or > 4)
            {
                throw Fail(file, $"{path}.hands: a rotator holds 1 to 4 tiles, not {r.Hands.Count}");
            }

            for (var k = 0; k < r.Hands.Count; k++)
            {
                if (!Directions.IsValid(r.Hands[k]))
                {
                    throw Fail(file, $"{path}.hands[{k}]: {r.Hands[k]} is not a direction (0 down, 1 left, 2 up, 3 right)");
                }

                // IndexOf finds the first occurrence, so a repeat shows up as an earlier index:
                // for hands 0, 2, 0 the check at k = 2 finds 0 and fails.
                if (r.Hands.IndexOf(r.Hands[k]) != k)
                {
                    throw Fail(file, $"{path}.hands[{k}]: direction {r.Hands[k]} is given twice");
                }
            }

            foreach (var other in board.Rotators)
            {
                // Each hub needs its own 3 x 3 block. Hubs at (2, 2) and (4, 2) are 2 apart and
                // share column 3, while (2, 2) and (5, 2) are 3 apart and share nothing.
                if (Chebyshev(other.Hub, hub) < 3)
                {
                    throw Fail(file, $"{path}.position: hub {hub} is too close to the hub at {other.Hub}; their turning areas overlap");
                }
            }

            // Relies on the saws having been read already; moving their loop below this one would
            // let every saw pass.
            foreach (var saw in board.Saws)
            {
                if (Chebyshev(saw, hub) < 3)
                {
                    throw Fail(file, $"{path}.position: the saw at {saw} is within two cells of hub {hub}; turning tiles would meet it");
                }
            }

            board.Rotators.Add(new RotatorSetup(hub, [.. r.Hands], RotatorSetup.CheckPointsFor(r.Hands), r.Direction));
        }

        if (root.Colors.Count != 0 && root.Colors.Count != root.Tiles.Count)
        {
            throw Fail(file, $"$.colors: {root.Colors.Count} entries for {root.Tiles.Count} tiles; give none or one per tile");
        }

        // Maps each start cell to its tile index. It exposes duplicates here and lets the rotator
        // pass below find the tile in each hand.
        var tileAt = new Dictionary<Cell, int>();
        for (var i = 0; i < root.Tiles.Count; i++)
        {
            var t = root.Tiles[i];
            var path = $"$.tiles[{i}]";
            var cell = ToCell(t.Position);
            // Has to precede the KindAt test below, which would read a wrong cell or run off the
            // array for a position outside.
            if (!board.Inside(cell))
            {
                throw Fail(file, $"{path}.position: {cell} is outside the {w} x {h} board");
            }

            if (!Directions.IsValid(t.Direction))
            {
                throw Fail(file, $"{path}.direction: {t.Direction} is not a direction (0 down, 1 left, 2 up, 3 right)");
            }

            if (tileAt.TryGetValue(cell, out var first))
            {
                throw Fail(file, $"{path}.position: two tiles on cell {cell} (the other is $.tiles[{first}])");
            }

            if (board.KindAt(cell) != CellKind.Empty)
            {
                throw Fail(file, $"{path}.position: cell {cell} already holds a {board.KindAt(cell).ToString().ToLowerInvariant()}");
            }

            var color = "blue";
            if (root.Colors.Count > 0)
            {
                // A null, a number or any other non-string entry becomes the empty string, which
                // is not in ColorSets and so fails the next test.
                color = root.Colors[i] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
                if (Array.IndexOf(ColorSets, color) < 0)
                {
                    throw Fail(file, $"$.colors[{i}]: expected one of {string.Join(", ", ColorSets)}");
                }
            }

            tileAt[cell] = i;
            // The holder starts as −1, meaning free, and is filled in once all tiles are known.
            board.Tiles.Add(new TileSetup(cell, t.Direction, color, -1));
        }

        // Runs after the tile loop because every hand must find a tile. The spacing between hubs
        // keeps two rotators from claiming the same tile.
        for (var r = 0; r < board.Rotators.Count; r++)
        {
            var setup = board.Rotators[r];
            for (var k = 0; k < setup.Hands.Count; k++)
            {
                var cell = setup.Hub + Directions.Step(setup.Hands[k]);
                if (!tileAt.TryGetValue(cell, out var tile))
                {
                    throw Fail(file, $"$.rotators[{r}].hands[{k}]: no tile on cell {cell} for the hub to hold");
                }

                board.Tiles[tile] = board.Tiles[tile] with { Holder = r };
            }
        }

        // Applies even when checkSolution is false, so a document without a solution yet must have
        // zero moves and zero steps.
        if (root.Moves != root.Solution.Steps.Count)
        {
            throw Fail(file, $"$.moves: {root.Moves}, but the solution has {root.Solution.Steps.Count} steps");
        }

        foreach (var step in root.Solution.Steps)
        {
            board.Solution.Add(new Cell(step.X, step.Y));
        }

        // Comes last because playing the solution needs the finished tiles, their holders and the
        // copied steps.
        if (checkSolution)
        {
            board.CheckSolution(file);
        }

        return board;
    }

    /// <summary>Plays the stored solution; every step must move something and the board must end empty.</summary>
    private void CheckSolution(string file)
    {
        var state = Start();
        for (var i = 0; i < Solution.Count; i++)
        {
            var result = state.Tap(Solution[i]);
            // These three results mean the tap changed nothing. Any other result counts as a
            // useful step, and wasted taps are refused even if the board ends empty.
            if (result is TapResult.Miss or TapResult.Blocked or TapResult.Idle)
            {
                throw Fail(file, $"$.solution.steps[{i}]: the tap on {Solution[i]} does nothing ({result})");
            }
        }

        if (state.Remaining > 0)
        {
            throw Fail(file, $"$.solution: {state.Remaining} tiles are left after the last step");
        }
    }

    /// <summary>
    /// Marks a cell for a wall, saw or hub and refuses one already taken, so no two of them
    /// overlap. Inside is tested first because KindAt does not check its range.
    /// </summary>
    private void Claim(Cell cell, CellKind kind, string file, string path)
    {
        if (!Inside(cell))
        {
            throw Fail(file, $"{path}: {cell} is outside the {Width} x {Height} board");
        }

        if (KindAt(cell) != CellKind.Empty)
        {
            throw Fail(file, $"{path}: cell {cell} already holds a {KindAt(cell).ToString().ToLowerInvariant()}");
        }

        _kinds[Index(cell)] = kind;
    }

    /// <summary>
    /// Walls arrive as raw JSON nodes, so their shape is checked by hand. The counts make it
    /// strict: an extra key beside position, or beside x and y, is refused, as is a null entry.
    /// </summary>
    private static Cell WallCell(System.Text.Json.Nodes.JsonNode? node, string file, string path)
    {
        if (node is not System.Text.Json.Nodes.JsonObject o || o.Count != 1 || o["position"] is not System.Text.Json.Nodes.JsonObject p
            || p.Count != 2 || !TryInt(p["x"], out var x) || !TryInt(p["y"], out var y))
        {
            throw Fail(file, $"{path}: a wall is {{ \"position\": {{ \"x\": int, \"y\": int }} }}");
        }

        return new Cell(x, y);
    }

    /// <summary>
    /// Accepts only JSON numbers that fit an int; a missing key, the text "3" and 1.5 all give
    /// false.
    /// </summary>
    private static bool TryInt(System.Text.Json.Nodes.JsonNode? node, out int value)
    {
        value = 0;
        return node is System.Text.Json.Nodes.JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number && v.TryGetValue(out value);
    }

    /// <summary>
    /// Doubles the value and asks whether it is whole: 1.5 gives 3 and passes, 1.25 gives 2.5 and
    /// fails. NaN and infinity fail too, since their difference is NaN and no comparison with it
    /// holds.
    /// </summary>
    private static bool OnHalfLattice(double v) => Math.Abs((v * 2) - Math.Round(v * 2)) < 1e-9;

    /// <summary>
    /// The larger of the two axis distances, so diagonal neighbours are 1 apart and (2, 2) to (4,
    /// 3) is 2.
    /// </summary>
    private static int Chebyshev(Cell a, Cell b) => Math.Max(Math.Abs(a.X - b.X), Math.Abs(a.Y - b.Y));

    private static Cell ToCell(Position p) => new(p.X, p.Y);

    private static SlideoutDocumentException Fail(string file, string reason) => new(file, reason);
}
