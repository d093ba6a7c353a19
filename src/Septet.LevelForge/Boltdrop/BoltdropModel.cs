namespace Septet.LevelForge.Boltdrop;

/// <summary>
/// The rules of a corridor level without physics: what each pull lets fall, who then sees whom along the
/// floor, and who strikes whom. Fast enough to weigh every order of a level's keys.
/// </summary>
public static class BoltdropModel
{
    /// <summary>Plays the keys in <paramref name="order"/>; true when the couple meet at the end.</summary>
    public static Verdict Play(BoltdropPlan plan, IReadOnlyList<string> order)
    {
        var s = new State(plan);
        if (!s.Settle())
        {
            return Verdict.Lost;
        }

        foreach (var key in order)
        {
            if (!s.Pull(key) || !s.Settle())
            {
                return Verdict.Lost;
            }
        }

        return s.Walk() ? Verdict.Won : Verdict.Lost;
    }

    /// <summary>
    /// For each pull of a winning order, how long what it sets off takes to be over (falls, chases, the struck
    /// leaving), so the next pull waits for it and nothing races it.
    /// </summary>
    public static float[] Aftermath(BoltdropPlan plan, IReadOnlyList<string> order)
    {
        var s = new State(plan);
        s.Settle();
        var cw = BoltdropGeometry.CellWidth(plan.Cells);
        var result = new float[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            s.ResetEvents();
            var fatal = !(s.Pull(order[i]) && s.Settle());
            var t = 0f;
            if (s.Dropped)
            {
                t += s.DroppedFar ? 1.3f : 0.9f;
            }

            if (s.ChaseCells > 0)
            {
                t += (s.ChaseCells * cw / 2f) + 0.3f;
            }

            if (s.Struck)
            {
                t += 1.1f;
            }

            // A pull that loses: let the strike land before the next one, so the loss is not the last pull's.
            if (fatal)
            {
                t += 2.5f;
            }

            result[i] = t;
        }

        return result;
    }

    /// <summary>How many orders of the plan's keys win, and how many orders there are.</summary>
    public static (long Wins, long Orders) Count(BoltdropPlan plan)
    {
        var keys = plan.Keys().ToArray();
        long total = 1;
        for (var i = 2; i <= keys.Length; i++)
        {
            total *= i;
        }

        var s = new State(plan);
        if (!s.Settle())
        {
            return (0, total);
        }

        var memo = new Dictionary<string, long>();
        return (CountFrom(s, keys, 0, memo), total);
    }

    /// <summary>The share of orders that win.</summary>
    public static double WinShare(BoltdropPlan plan)
    {
        var (wins, orders) = Count(plan);
        return wins / (double)orders;
    }

    /// <summary>Up to <paramref name="limit"/> winning orders, in the order a search over the keys meets them.</summary>
    public static List<string[]> Winners(BoltdropPlan plan, int limit)
    {
        var keys = plan.Keys().ToArray();
        var found = new List<string[]>();
        var s = new State(plan);
        if (s.Settle())
        {
            var memo = new Dictionary<string, long>();
            Collect(s, keys, 0, [], found, limit, memo);
        }

        return found;
    }

    /// <summary>Every order of the plan's keys with its verdict (for small plans and tests).</summary>
    public static List<(string[] Order, Verdict Verdict)> AllOrders(BoltdropPlan plan)
    {
        var keys = plan.Keys().ToArray();
        var result = new List<(string[], Verdict)>();
        Permute(keys, 0, order => result.Add((order, Play(plan, order))));
        return result;
    }

    private static long CountFrom(State s, string[] keys, int used, Dictionary<string, long> memo)
    {
        if (used == (1 << keys.Length) - 1)
        {
            return s.Walk() ? 1 : 0;
        }

        var id = used.ToString(System.Globalization.CultureInfo.InvariantCulture) + s.Code();
        if (memo.TryGetValue(id, out var known))
        {
            return known;
        }

        long wins = 0;
        for (var k = 0; k < keys.Length; k++)
        {
            if ((used & (1 << k)) != 0)
            {
                continue;
            }

            var next = s.Clone();
            if (next.Pull(keys[k]) && next.Settle())
            {
                wins += CountFrom(next, keys, used | (1 << k), memo);
            }
        }

        memo[id] = wins;
        return wins;
    }

    private static void Collect(State s, string[] keys, int used, List<string> path, List<string[]> found, int limit, Dictionary<string, long> memo)
    {
        if (found.Count >= limit)
        {
            return;
        }

        if (used == (1 << keys.Length) - 1)
        {
            if (s.Walk())
            {
                found.Add([.. path]);
            }

            return;
        }

        for (var k = 0; k < keys.Length && found.Count < limit; k++)
        {
            if ((used & (1 << k)) != 0)
            {
                continue;
            }

            var next = s.Clone();
            if (next.Pull(keys[k]) && next.Settle() && CountFrom(next, keys, used | (1 << k), memo) > 0)
            {
                path.Add(keys[k]);
                Collect(next, keys, used | (1 << k), path, found, limit, memo);
                path.RemoveAt(path.Count - 1);
            }
        }
    }

    private static void Permute(string[] keys, int k, Action<string[]> visit)
    {
        if (k == keys.Length)
        {
            visit((string[])keys.Clone());
            return;
        }

        for (var i = k; i < keys.Length; i++)
        {
            (keys[k], keys[i]) = (keys[i], keys[k]);
            Permute(keys, k + 1, visit);
            (keys[k], keys[i]) = (keys[i], keys[k]);
        }
    }

    private sealed class State
    {
        private readonly BoltdropPlan _plan;
        private readonly Thing[] _floor;
        private readonly Thing[] _upper;
        private readonly Thing[] _top;
        private readonly bool[] _open;
        private readonly bool[] _ledge;
        private readonly bool[] _floorBomb;
        private readonly bool[] _trapFired;

        // Where a dog bit: it stops short of the cell's middle, so what falls there next may miss it.
        private readonly bool[] _bitten;

        public State(BoltdropPlan plan)
        {
            _plan = plan;
            _floor = (Thing[])plan.Floor.Clone();
            _upper = (Thing[])plan.Upper.Clone();
            _top = (Thing[])plan.Top.Clone();
            _open = plan.Gates.Select(g => g == KeyKind.None).ToArray();
            _ledge = plan.Ledges.Select(l => l != KeyKind.None).ToArray();
            _floorBomb = new bool[plan.Cells];
            _trapFired = new bool[plan.Cells];
            _bitten = new bool[plan.Cells];
        }

        private State(State s)
        {
            _plan = s._plan;
            _floor = (Thing[])s._floor.Clone();
            _upper = (Thing[])s._upper.Clone();
            _top = (Thing[])s._top.Clone();
            _open = (bool[])s._open.Clone();
            _ledge = (bool[])s._ledge.Clone();
            _floorBomb = (bool[])s._floorBomb.Clone();
            _trapFired = (bool[])s._trapFired.Clone();
            _bitten = (bool[])s._bitten.Clone();
        }

        public State Clone() => new(this);

        /// <summary>What the rest of the level depends on; the gates and ledges follow from the keys already pulled.</summary>
        public string Code()
        {
            var c = new char[N * 4];
            for (var i = 0; i < N; i++)
            {
                c[i * 4] = (char)('a' + (int)_floor[i]);
                c[(i * 4) + 1] = (char)('a' + (int)_upper[i]);
                c[(i * 4) + 2] = (char)('a' + (int)_top[i]);
                c[(i * 4) + 3] = (char)('0' + (_floorBomb[i] ? 1 : 0) + (_trapFired[i] ? 2 : 0) + (_bitten[i] ? 4 : 0));
            }

            return new string(c);
        }

        private int N => _floor.Length;

        public bool Dropped { get; private set; }

        public int ChaseCells { get; private set; }

        public bool Struck { get; private set; }

        /// <summary>A top box's load fell all the way to the floor.</summary>
        public bool DroppedFar { get; private set; }

        public void ResetEvents()
        {
            Dropped = false;
            DroppedFar = false;
            ChaseCells = 0;
            Struck = false;
        }

        public bool Pull(string key)
        {
            var ci = System.Globalization.CultureInfo.InvariantCulture;
            if (key.StartsWith("Gate", StringComparison.Ordinal))
            {
                _open[int.Parse(key.AsSpan(4), ci)] = true;
                return true;
            }

            if (key.StartsWith("Top", StringComparison.Ordinal))
            {
                var t = int.Parse(key.AsSpan(3), ci);
                var load = _top[t];
                _top[t] = Thing.Empty;
                if (load == Thing.Empty)
                {
                    return true;
                }

                Dropped = true;
                if (_ledge[t])
                {
                    return Land(t, load);
                }

                DroppedFar = true;
                return Drop(t, load);
            }

            var c = int.Parse(key.AsSpan(5), ci);
            _ledge[c] = false;
            var item = _upper[c];
            _upper[c] = Thing.Empty;
            if (item == Thing.Empty)
            {
                return true;
            }

            Dropped = true;
            return Drop(c, item);
        }

        /// <summary>Something from a top box lands in the box beneath, whose ledge still holds.</summary>
        private bool Land(int c, Thing item)
        {
            var below = _upper[c];
            if (below == Thing.Empty)
            {
                _upper[c] = item;
                return true;
            }

            var bombOnCharacter = BoltdropPlan.IsBomb(item) && BoltdropPlan.IsCharacter(below);
            var characterOnBomb = BoltdropPlan.IsCharacter(item) && BoltdropPlan.IsBomb(below);
            if (!bombOnCharacter && !characterOnBomb)
            {
                // Two bombs or two characters in one box: nothing to count on.
                return false;
            }

            if (BoltdropPlan.IsCouple(item) || BoltdropPlan.IsCouple(below))
            {
                return false;
            }

            _upper[c] = Thing.Empty;
            Struck = true;
            return true;
        }

        private bool Drop(int c, Thing item)
        {
            if (_bitten[c])
            {
                return false;
            }

            var below = _floor[c];
            if (BoltdropPlan.IsBomb(item))
            {
                if (BoltdropPlan.IsCouple(below))
                {
                    return false;
                }

                if (_floorBomb[c])
                {
                    return false;
                }

                if (below == Thing.Empty)
                {
                    _floorBomb[c] = true;
                }
                else
                {
                    // An enemy, a cannon or an arrow trap under it: the cannon and the enemies go; a trap is no character.
                    if (below == Thing.Arrow)
                    {
                        _floorBomb[c] = true;
                    }
                    else
                    {
                        _floor[c] = Thing.Empty;
                        Struck = true;
                    }
                }

                return true;
            }

            // A character: it lands in an empty cell, or on a bomb lying there.
            if (below != Thing.Empty)
            {
                return false;
            }

            if (_floorBomb[c])
            {
                _floorBomb[c] = false;
                return !BoltdropPlan.IsCouple(item);
            }

            // A shot at a falling body may pass above it and fly on to whoever stands behind: never counted on.
            if (InRangedSight(c))
            {
                return false;
            }

            _floor[c] = item;
            return true;
        }

        private bool InRangedSight(int cell)
        {
            for (var h = 0; h < N; h++)
            {
                if (_floor[h] is Thing.Cannon or Thing.Arrow && !_trapFired[h])
                {
                    var dir = h == 0 ? 1 : -1;
                    var c = h + dir;
                    while (c >= 0 && c < N && _open[Math.Min(c, c - dir)] && _floor[c] == Thing.Empty && c != cell)
                    {
                        c += dir;
                    }

                    if (c == cell && _open[Math.Min(c, c - dir)])
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        /// <summary>Runs sights and strikes until nothing changes; false when the couple is struck.</summary>
        public bool Settle()
        {
            for (var guard = 0; guard < 32; guard++)
            {
                var changed = false;

                // Shots first: a ball or an arrow outruns any chase.
                for (var c = 0; c < N; c++)
                {
                    if (_floor[c] is Thing.Cannon or Thing.Arrow && !_trapFired[c])
                    {
                        var dir = c == 0 ? 1 : -1;
                        var seen = Sight(c, dir);
                        if (seen >= 0 && IsCharacter(_floor[seen]))
                        {
                            if (BoltdropPlan.IsCouple(_floor[seen]))
                            {
                                return false;
                            }

                            _floor[seen] = Thing.Empty;
                            Struck = true;
                            if (_floor[c] == Thing.Arrow)
                            {
                                _trapFired[c] = true;
                            }

                            changed = true;
                        }
                    }
                }

                for (var c = 0; c < N && !changed; c++)
                {
                    if (!BoltdropPlan.IsEnemy(_floor[c]))
                    {
                        continue;
                    }

                    foreach (var dir in new[] { -1, 1 })
                    {
                        var seen = Sight(c, dir);
                        if (seen < 0)
                        {
                            continue;
                        }

                        var prey = _floor[seen];
                        var dog = _floor[c] == Thing.Dog;
                        if (!(BoltdropPlan.IsCouple(prey) || (dog && prey is Thing.Pirate or Thing.PiratePatrol)))
                        {
                            continue;
                        }

                        // A bomb lying on the way strikes the chaser first.
                        var bombOnWay = false;
                        for (var x = c + dir; x != seen; x += dir)
                        {
                            bombOnWay |= _floorBomb[x];
                        }

                        if (bombOnWay || _floorBomb[seen])
                        {
                            var at = c + dir;
                            while (!_floorBomb[at])
                            {
                                at += dir;
                            }

                            _floorBomb[at] = false;
                            _floor[c] = Thing.Empty;
                            ChaseCells = Math.Max(ChaseCells, Math.Abs(at - c));
                            Struck = true;
                            changed = true;
                            break;
                        }

                        if (BoltdropPlan.IsCouple(prey))
                        {
                            return false;
                        }

                        // The dog bites the pirate and takes its place.
                        _floor[seen] = Thing.Dog;
                        _floor[c] = Thing.Empty;
                        _bitten[seen] = true;
                        ChaseCells = Math.Max(ChaseCells, Math.Abs(seen - c));
                        Struck = true;
                        changed = true;
                        break;
                    }
                }

                for (var c = 0; c < N; c++)
                {
                    if (_floor[c] == Thing.Arrow && _trapFired[c])
                    {
                        _floor[c] = Thing.Empty;
                        changed = true;
                    }
                }

                if (!changed)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>The couple meet when nothing stands or lies between them and no hazard is left.</summary>
        public bool Walk()
        {
            var w = Array.IndexOf(_floor, Thing.Woman);
            var m = Array.IndexOf(_floor, Thing.Man);
            var shelf = _plan.ShelfCell();
            if (w < 0 && m >= 0 && shelf >= 0)
            {
                // She follows her waypoints off the shelf (and any step) and lands, then walks on from there.
                w = _plan.ShelfLanding(shelf);
                if (w < 0 || w >= N || w == m || _floor[w] != Thing.Empty || _floorBomb[w])
                {
                    return false;
                }
            }

            if (w < 0 || m < 0)
            {
                return false;
            }

            for (var c = 0; c < N; c++)
            {
                if (BoltdropPlan.IsEnemy(_floor[c]) || _floor[c] == Thing.Cannon || (_floor[c] == Thing.Arrow && !_trapFired[c]))
                {
                    return false;
                }
            }

            var dir = m > w ? 1 : -1;
            for (var c = w; c != m; c += dir)
            {
                if (_floorBomb[c] || (c != w && _floor[c] != Thing.Empty) || !_open[Math.Min(c, c + dir)])
                {
                    return false;
                }
            }

            return !_floorBomb[m];
        }

        /// <summary>The first cell along the floor from <paramref name="from"/> whose slot holds something, or −1.</summary>
        private int Sight(int from, int dir)
        {
            for (var c = from + dir; c >= 0 && c < N; c += dir)
            {
                if (!_open[Math.Min(c, c - dir)])
                {
                    return -1;
                }

                if (_floor[c] != Thing.Empty)
                {
                    return c;
                }
            }

            return -1;
        }

        private static bool IsCharacter(Thing t) => BoltdropPlan.IsCharacter(t);
    }
}
