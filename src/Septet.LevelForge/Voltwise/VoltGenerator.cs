using System.Numerics;
using Septet.LevelForge.Common;

namespace Septet.LevelForge.Voltwise;

/// <summary>
/// Lays out each level of the plan from a seed until the layout is sound (nothing too close to an edge to call),
/// solvable within its move band, beyond the naive player where the plan says so, and needs each device it has.
/// </summary>
public sealed class VoltGenerator(ulong seed)
{
    public const int MaxAttempts = 4000;
    public const int Candidates = 12;
    public const float DeviceRow = -3.9f;
    public const float TopRow = 4.1f;
    public const float DoorRow = 0.5f;
    public const float MinReach = 1.6f;
    public const float SideX = 3.3f;
    public const float WallRow = -0.5f;

    private static readonly float[] Slots = [-3f, -1.8f, -0.6f, 0.6f, 1.8f, 3f];
    private static readonly float[] LatticeX = [-3f, -2.25f, -1.5f, -0.75f, 0f, 0.75f, 1.5f, 2.25f, 3f];
    private static readonly float[] LatticeY = [-1.6f, -0.6f, 0.4f, 1.4f, 2.4f];
    private static readonly Vector2 PlugStart = new(0.45f, -0.6f);

    public List<VoltLevel> Generate(int count, IProgress<ForgeStep>? progress = null)
    {
        var levels = new List<VoltLevel>(count);
        for (var i = 0; i < count; i++)
        {
            levels.Add(GenerateLevel(i));
            progress?.Report(new ForgeStep(i + 1, count));
        }

        return levels;
    }

    public VoltLevel GenerateLevel(int index)
    {
        var recipe = VoltLevelPlan.Recipe(index);
        var rng = ForgeRandom.For(seed, index);
        VoltLevel? best = null;
        var passed = 0;
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            var puzzle = index == 0 ? Tutorial() : Layout(recipe, rng);
            if (puzzle == null || DoorReachesItsPanels(puzzle))
            {
                continue;
            }

            var rules = new VoltRules(puzzle);
            var solution = VoltSolver.Solve(rules, recipe.MaxMoves);
            if (solution == null || solution.Count < recipe.MinMoves || rules.Ambiguous)
            {
                continue;
            }

            if (!UsesHelpers(puzzle, solution) || ClosesDoorUnderAPlug(puzzle, solution))
            {
                continue;
            }

            var naive = VoltSolver.NaiveWins(rules);
            if (rules.Ambiguous || (recipe.NaiveMustFail && naive) || !EveryPartNeeded(puzzle, solution.Count, naive))
            {
                continue;
            }

            if (recipe.NaiveMustFail && !OrdersBeatNaive(recipe, rules))
            {
                continue;
            }

            var found = new VoltLevel(index, recipe, puzzle, solution, naive, attempt);
            var (min, max) = VoltLevelPlan.Band(index);
            if (found.Difficulty < min || found.Difficulty > max)
            {
                continue;
            }

            if (!recipe.Hardest)
            {
                return found;
            }

            // A hard level keeps the hardest layout of the first few that pass.
            if (best == null || found.Difficulty > best.Difficulty)
            {
                best = found;
            }

            // Big boards take long to prove; a few candidates are enough there.
            if (++passed >= (puzzle.Devices.Count > 5 ? 3 : Candidates))
            {
                return best;
            }
        }

        if (best != null)
        {
            return best;
        }

        throw new InvalidOperationException($"Voltwise level {index}: no layout of '{recipe.Idea}' passed in {MaxAttempts} attempts.");
    }

    /// <summary>
    /// A player who starts with another plug is as naive as one who takes them in list order: a hard level beats the
    /// nearest-socket player in nearly every order, a breather in two orders of three (easier, yet still asking). A cleaner's
    /// room holds only the door, the cleaner and treasures, and its trap is a treasure taken first: one order may win there.
    /// </summary>
    public static bool OrdersBeatNaive(VoltRecipe recipe, VoltRules rules)
    {
        var (failed, orders) = VoltSolver.NaiveOrderFails(rules);
        if (recipe.Breather)
        {
            return failed * 3 >= orders * 2;
        }

        return rules.Puzzle.Cleaner != null ? failed >= orders - 1 : failed >= MinOrderFailShare * orders;
    }

    public const double MinOrderFailShare = 0.9;

    /// <summary>
    /// The door's own plug can reach a socket on the closed panels. Seated there it opens the door, and the socket
    /// slides out from under it, leaving the plug hanging in the air yet holding the door open: the rules follow
    /// that, but a room should not hinge on it.
    /// </summary>
    public static bool DoorReachesItsPanels(VoltPuzzle puzzle)
    {
        var door = puzzle.IndexOf(DeviceKind.Door);
        if (door < 0)
        {
            return false;
        }

        var d = puzzle.Devices[door];
        return puzzle.Sockets.Any(s => s.Panel >= 0 && Vector2.Distance(d.Anchor, s.Position) <= d.Reach + VoltRules.ReachOutside);
    }

    /// <summary>Every helper but the treasure (a bonus, and a trap for the hasty) is part of the solution.</summary>
    public static bool UsesHelpers(VoltPuzzle puzzle, IReadOnlyList<VoltMove> solution)
    {
        for (var i = 0; i < puzzle.Devices.Count; i++)
        {
            var kind = puzzle.Devices[i].Kind;
            if (!VoltRules.IsConsumer(kind) && kind != DeviceKind.Treasure && !solution.Any(m => m.Device == i))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The door's plug is pulled while another plug sits in a panel socket the door carried out. The closing panel
    /// then drags that plug and its cord along, which the settled-drag model follows too loosely to trust (a layout
    /// of this kind proved here failed in the room), so solutions avoid it.
    /// </summary>
    public static bool ClosesDoorUnderAPlug(VoltPuzzle puzzle, IReadOnlyList<VoltMove> solution)
    {
        var rules = new VoltRules(puzzle);
        var state = new VoltState(puzzle);
        foreach (var move in solution)
        {
            if (puzzle.Devices[move.Device].Kind == DeviceKind.Door && move.Socket < 0 && state.OpenSeat.Any(seat => seat))
            {
                return true;
            }

            state = rules.Apply(state, move);
        }

        return false;
    }

    /// <summary>Deleting any helper device (or the papers) makes the level unsolvable or easier.</summary>
    public static bool EveryPartNeeded(VoltPuzzle puzzle, int moves, bool naive)
    {
        for (var i = 0; i < puzzle.Devices.Count; i++)
        {
            if (VoltRules.IsConsumer(puzzle.Devices[i].Kind))
            {
                continue;
            }

            if (!Easier(puzzle.WithoutDevice(i), moves, naive))
            {
                return false;
            }
        }

        return !puzzle.Fixtures.Any(f => f.Kind == FixtureKind.Paper) || Easier(puzzle.WithoutFixtures(FixtureKind.Paper), moves, naive);
    }

    private static bool Easier(VoltPuzzle reduced, int moves, bool naive)
    {
        var rules = new VoltRules(reduced);
        var solution = VoltSolver.Solve(rules, moves);
        if (solution == null)
        {
            return true;
        }

        return solution.Count < moves || (!naive && VoltSolver.NaiveWins(rules));
    }

    private static VoltPuzzle Tutorial() => new()
    {
        Sockets = [new VoltSocket(new Vector2(1.5f, 1.4f))],
        Devices = [new VoltDevice(DeviceKind.Phone, new Vector2(-1.5f, DeviceRow), 7f, new Vector2(-1.5f, DeviceRow) + PlugStart)],
    };

    private static VoltPuzzle? Layout(VoltRecipe recipe, ForgeRandom rng)
    {
        var kinds = new List<DeviceKind>();
        kinds.AddRange(Enumerable.Repeat(DeviceKind.Phone, recipe.Phones));
        kinds.AddRange(Enumerable.Repeat(DeviceKind.Computer, recipe.Computers));
        kinds.AddRange(Enumerable.Repeat(DeviceKind.Laptop, recipe.Laptops));
        kinds.AddRange(Enumerable.Repeat(DeviceKind.Treasure, recipe.Treasures));
        kinds.AddRange(Enumerable.Repeat(DeviceKind.PowerBank, recipe.PowerBanks));
        kinds.AddRange(Enumerable.Repeat(DeviceKind.Torch, recipe.SunPhones + recipe.SunPCs));
        if (recipe.Door)
        {
            kinds.Add(DeviceKind.Door);
        }

        if (recipe.Dryer)
        {
            kinds.Add(DeviceKind.Dryer);
        }

        if (recipe.Truck)
        {
            kinds.Add(DeviceKind.Truck);
        }

        if (recipe.Cleaner)
        {
            kinds.Add(DeviceKind.Cleaner);
        }

        rng.Shuffle(kinds);
        var bodies = kinds.Count + (recipe.Truck ? 1 : 0) + (recipe.Cleaner ? 1 : 0);
        var wallDevices = Math.Max(0, kinds.Count - Slots.Length);
        if (bodies - wallDevices > Slots.Length || wallDevices > 2 || (wallDevices > 0 && (recipe.Door || recipe.Truck || recipe.Cleaner)))
        {
            throw new InvalidOperationException($"'{recipe.Idea}' needs {bodies} places; there are {Slots.Length} in the bottom row and two on the walls for plain levels.");
        }

        var slots = Enumerable.Range(0, Slots.Length).ToList();
        rng.Shuffle(slots);
        var slotOf = slots.Take(bodies - wallDevices).ToList();
        var next = 0;
        var anchors = kinds.Take(kinds.Count - wallDevices).Select(_ => new Vector2(Slots[slotOf[next++]], DeviceRow)).ToList();

        // More devices than the bottom row holds hang on the side walls.
        for (var w = 0; w < wallDevices; w++)
        {
            anchors.Add(new Vector2(w == 0 ? -SideX : SideX, WallRow));
        }

        // Beside a door, a device on the side wall sees the door's sockets come and go as the panels slide.
        var sideDoor = recipe.Door && !recipe.Cleaner && !recipe.Truck;
        var side = rng.Chance(0.5) ? -1f : 1f;
        if (sideDoor)
        {
            var consumers = Enumerable.Range(0, kinds.Count).Where(i => VoltRules.IsConsumer(kinds[i])).ToList();
            if (consumers.Count > 0)
            {
                anchors[consumers[rng.Next(0, consumers.Count)]] = new Vector2(side * SideX, DoorRow - 0.3f);
            }
        }

        Vector2? truck = recipe.Truck ? new Vector2(Slots[slotOf[next++]], DeviceRow + 0.2f) : null;
        Vector2? cleaner = null;
        if (recipe.Cleaner)
        {
            // The cleaner drives up the middle, through the door, so its lane stays on screen either side.
            var lane = rng.Chance(0.5) ? -0.6f : 0.6f;
            var taken = anchors.FindIndex(a => MathF.Abs(a.X - lane) < 0.01f);
            var free = Slots[slotOf[next++]];
            if (taken >= 0)
            {
                anchors[taken] = new Vector2(free, DeviceRow);
            }

            cleaner = new Vector2(lane, DeviceRow + 0.3f);
        }

        var blocked = new List<(Vector2 Centre, Vector2 Half)>();
        foreach (var a in anchors)
        {
            if (a.Y > DeviceRow)
            {
                blocked.Add((a + new Vector2(0f, 0.4f), new Vector2(0.6f, 1.2f)));
            }
        }
        var fixtures = new List<VoltFixture>();
        var sockets = new List<VoltSocket>();
        var torchColumns = new List<float>();
        var topFree = LatticeX.Where(x => MathF.Abs(x) <= 2.7f).ToList();

        bool Place(FixtureKind kind, Vector2 at)
        {
            var half = VoltRules.FixtureHalf(kind);
            if (MathF.Abs(at.X) + half.X > 3.8f || Clashes(blocked, at, half, 0.15f))
            {
                return false;
            }

            fixtures.Add(new VoltFixture(kind, at));
            blocked.Add((at, half));
            return true;
        }

        // Truck-driven fixtures stand in the truck's lane.
        if (truck is { } t)
        {
            var lane = new List<FixtureKind>();
            lane.AddRange(Enumerable.Repeat(FixtureKind.SwitchPhone, recipe.SwitchPhones));
            lane.AddRange(Enumerable.Repeat(FixtureKind.SwitchLaptop, recipe.SwitchLaptops));
            if (recipe.Chain)
            {
                lane.Add(FixtureKind.DummyPhone);
            }

            var rows = recipe.SwitchTorch ? new List<float> { 2.3f } : new List<float> { TopRow, 2.3f };
            for (var i = 0; i < lane.Count; i++)
            {
                if (i >= rows.Count || !Place(lane[i], new Vector2(t.X, rows[i])))
                {
                    return null;
                }
            }

            if (recipe.SwitchTorch)
            {
                // The switched torch's lamp stands beside the lane and shines on a fixed phone at the top.
                var lampX = t.X + VoltRules.LampOffsetX;
                if (lampX > 2.8f || !Place(FixtureKind.SwitchTorch, new Vector2(t.X, 0.6f)) || !Place(FixtureKind.SunPhone, new Vector2(lampX, TopRow)))
                {
                    return null;
                }

                blocked.Add((new Vector2(lampX, 2.5f), new Vector2(0.5f, 2.3f)));
            }

            blocked.Add((new Vector2(t.X, 0f), new Vector2(0.45f, 6f)));
        }

        // Torch targets along the top, each with its socket straight below.
        var targets = new List<FixtureKind>();
        targets.AddRange(Enumerable.Repeat(FixtureKind.SunPhone, recipe.SunPhones));
        targets.AddRange(Enumerable.Repeat(FixtureKind.SunPC, recipe.SunPCs));
        foreach (var target in targets)
        {
            var x = topFree[rng.Next(0, topFree.Count)];
            if (torchColumns.Any(c => MathF.Abs(c - x) < 1.6f) || !Place(target, new Vector2(x, TopRow)))
            {
                return null;
            }

            torchColumns.Add(x);
        }

        // The door: two panels meeting in the middle, each sliding 2 units outward.
        Vector2[] panels = [];
        var brickPanels = new List<int>();
        if (recipe.Door)
        {
            var centre = cleaner is { } c ? c.X + (rng.Chance(0.5) ? 0.5f : -0.5f) : sideDoor ? -side * (0.6f + (rng.Next(0, 3) * 0.2f)) : (rng.Next(-3, 4) * 0.3f);
            if (MathF.Abs(centre) > 1.15f)
            {
                return null;
            }

            panels = [new Vector2(centre - 0.5f, DoorRow), new Vector2(centre + 0.5f, DoorRow)];
            blocked.Add((new Vector2(centre, DoorRow), new Vector2(1f, 0.8f)));
            blocked.Add((new Vector2(centre - 2.5f, DoorRow), new Vector2(0.5f, 0.8f)));
            blocked.Add((new Vector2(centre + 2.5f, DoorRow), new Vector2(0.5f, 0.8f)));
            if (cleaner is { } lane)
            {
                brickPanels.Add(MathF.Abs(panels[0].X - lane.X) < 0.01f ? 0 : 1);
            }
            else
            {
                var onDoor = rng.Next(1, 3);
                for (var p = 0; p < onDoor; p++)
                {
                    var panel = onDoor == 2 ? p : rng.Next(0, 2);
                    var outward = panel == 0 ? -0.2f : 0.2f;
                    sockets.Add(new VoltSocket(panels[panel] + new Vector2(outward, p == 0 ? 0.35f : -0.35f), panel));
                }
            }
        }

        if (cleaner is { } cl)
        {
            if (!Place(FixtureKind.Paper, new Vector2(cl.X, TopRow)))
            {
                return null;
            }

            // The goal mat takes the place reserved above; the paper stood in for its footprint.
            fixtures.RemoveAt(fixtures.Count - 1);
            blocked.Add((new Vector2(cl.X, 0f), new Vector2(0.55f, 6f)));
        }

        // A socket under each torch target, and papers between them when the dryer is there to blow them away.
        var papers = new List<VoltFixture>();
        foreach (var x in torchColumns)
        {
            var rowsBelow = LatticeY.Where(y => y <= 1.4f).ToList();
            var y = rowsBelow[rng.Next(0, rowsBelow.Count)];
            var at = new Vector2(x, y);
            if (Clashes(blocked, at, VoltRules.SocketHalf, 0.35f))
            {
                return null;
            }

            sockets.Add(new VoltSocket(at));
            if (recipe.Dryer && (papers.Count == 0 || rng.Chance(0.5)))
            {
                var py = (y + TopRow) / 2f;
                papers.Add(new VoltFixture(FixtureKind.Paper, new Vector2(x, MathF.Round(py * 10f) / 10f)));
            }

            blocked.Add((new Vector2(x, 2.2f), new Vector2(0.5f, 3f)));
        }

        if (recipe.Dryer && papers.Count == 0 && !recipe.PaperOnSocket)
        {
            return null;
        }

        var wanted = kinds.Count + recipe.SpareSockets;
        var lattice = new List<Vector2>();
        foreach (var y in LatticeY)
        {
            foreach (var x in LatticeX)
            {
                lattice.Add(new Vector2(x, y));
            }
        }

        rng.Shuffle(lattice);
        foreach (var at in lattice)
        {
            if (sockets.Count >= wanted)
            {
                break;
            }

            if (Clashes(blocked, at, VoltRules.SocketHalf, 0.35f) || sockets.Any(s => Vector2.Distance(s.Position, at) < 1.1f))
            {
                continue;
            }

            sockets.Add(new VoltSocket(at));
        }

        if (sockets.Count < wanted)
        {
            return null;
        }

        if (recipe.PaperOnSocket)
        {
            var open = Enumerable.Range(0, sockets.Count).Where(k => sockets[k].Panel < 0 && !torchColumns.Any(x => MathF.Abs(x - sockets[k].Position.X) < 1f)).ToList();
            if (open.Count == 0)
            {
                return null;
            }

            papers.Add(new VoltFixture(FixtureKind.Paper, sockets[open[rng.Next(0, open.Count)]].Position));
        }

        fixtures.AddRange(papers);

        // Reach: a cut between neighbouring distances wide enough that no socket sits near the cord's end.
        var points = new List<Vector2>();
        foreach (var s in sockets)
        {
            points.Add(s.Position);
            if (s.Panel >= 0)
            {
                points.Add(s.Position + new Vector2(s.Panel == 0 ? -VoltPuzzle.DoorTravel : VoltPuzzle.DoorTravel, 0f));
            }
        }

        var devices = new List<VoltDevice>();
        for (var i = 0; i < kinds.Count; i++)
        {
            var anchor = anchors[i];
            var distances = points.Select(p => Vector2.Distance(anchor, VoltRules.ReleasePoint(kinds[i], p))).Order().ToList();
            var cuts = new List<float>();
            for (var c = 1; c <= distances.Count; c++)
            {
                var reach = distances[c - 1] + VoltRules.ReachInside + 0.15f;
                var nextDistance = c < distances.Count ? distances[c] : float.MaxValue;
                if (nextDistance > reach + VoltRules.ReachOutside + 0.1f && reach >= MinReach)
                {
                    cuts.Add(reach);
                }
            }

            if (cuts.Count == 0)
            {
                return null;
            }

            var chosen = cuts[rng.Next(0, Math.Min(cuts.Count, 1 + rng.Next(0, cuts.Count)))];
            devices.Add(new VoltDevice(kinds[i], anchor, MathF.Round(chosen * 100f) / 100f, StartOf(anchor)));
        }

        var coins = new List<Vector2>();
        if (truck is { } road)
        {
            // Coins along the truck's lane: it picks them up on its way (they count on the mode's own screen).
            coins.Add(new Vector2(road.X, -1.6f));
            if (!fixtures.Any(f => MathF.Abs(f.Position.X - road.X) < 0.01f && f.Position.Y < 1.2f))
            {
                coins.Add(new Vector2(road.X, -0.6f));
            }
        }

        if (cleaner is { } cc)
        {
            coins.Add(new Vector2(cc.X, -1.6f));
            coins.Add(new Vector2(cc.X, 2.2f));
            if (rng.Chance(0.5))
            {
                coins.Add(new Vector2(cc.X, 3.0f));
            }
        }

        return new VoltPuzzle
        {
            Sockets = sockets,
            Devices = devices,
            Fixtures = fixtures,
            Panels = panels,
            BrickPanels = brickPanels,
            Truck = truck,
            TruckChain = recipe.Chain,
            Cleaner = cleaner,
            Goal = cleaner is { } g ? new Vector2(g.X, TopRow) : null,
            Coins = coins,
        };
    }

    private static Vector2 StartOf(Vector2 anchor) => anchor + new Vector2(anchor.X > 3f ? -PlugStart.X : PlugStart.X, PlugStart.Y);

    private static bool Clashes(List<(Vector2 Centre, Vector2 Half)> blocked, Vector2 at, Vector2 half, float margin)
    {
        foreach (var (centre, other) in blocked)
        {
            if (MathF.Abs(centre.X - at.X) < other.X + half.X + margin && MathF.Abs(centre.Y - at.Y) < other.Y + half.Y + margin)
            {
                return true;
            }
        }

        return false;
    }
}
