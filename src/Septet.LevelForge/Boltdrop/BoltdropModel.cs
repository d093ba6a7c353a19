namespace Septet.LevelForge.Boltdrop;

/// <summary>
/// The rules of a corridor level without physics: what each pull lets fall, who then sees whom along the
/// floor, and who strikes whom. Fast enough to try every order of a level's keys.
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
            s.Pull(order[i]);
            s.Settle();
            var t = 0f;
            if (s.Dropped)
            {
                t += 0.9f;
            }

            if (s.ChaseCells > 0)
            {
                t += (s.ChaseCells * cw / 2f) + 0.3f;
            }

            if (s.Struck)
            {
                t += 1.1f;
            }

            result[i] = t;
        }

        return result;
    }

    /// <summary>Every order of the plan's keys with its verdict (plans have at most seven keys).</summary>
    public static List<(string[] Order, Verdict Verdict)> AllOrders(BoltdropPlan plan)
    {
        var keys = plan.Keys().ToArray();
        var result = new List<(string[], Verdict)>();
        Permute(keys, 0, order => result.Add((order, Play(plan, order))));
        return result;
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
        private readonly bool[] _open;
        private readonly bool[] _floorBomb;
        private readonly bool[] _trapFired;

        public State(BoltdropPlan plan)
        {
            _plan = plan;
            _floor = (Thing[])plan.Floor.Clone();
            _upper = (Thing[])plan.Upper.Clone();
            _open = plan.Gates.Select(g => g == KeyKind.None).ToArray();
            _floorBomb = new bool[plan.Cells];
            _trapFired = new bool[plan.Cells];
        }

        private int N => _floor.Length;

        public bool Dropped { get; private set; }

        public int ChaseCells { get; private set; }

        public bool Struck { get; private set; }

        public void ResetEvents()
        {
            Dropped = false;
            ChaseCells = 0;
            Struck = false;
        }

        public bool Pull(string key)
        {
            if (key.StartsWith("Gate", StringComparison.Ordinal))
            {
                _open[int.Parse(key.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture)] = true;
                return true;
            }

            var c = int.Parse(key.AsSpan(5), System.Globalization.CultureInfo.InvariantCulture);
            var item = _upper[c];
            _upper[c] = Thing.Empty;
            Dropped = true;
            return Drop(c, item);
        }

        private bool Drop(int c, Thing item)
        {
            var below = _floor[c];
            if (BoltdropPlan.IsBomb(item))
            {
                if (BoltdropPlan.IsCouple(below))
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
            var shelf = Array.FindIndex(_upper, t => t == Thing.Woman);
            if (w < 0 && m >= 0 && shelf >= 0 && _plan.IsShelf(shelf))
            {
                // She follows her waypoint off the shelf and lands in the next cell, then walks on from there.
                w = shelf + Math.Sign(m - shelf);
                if (w == m || _floor[w] != Thing.Empty || _floorBomb[w])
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

        private static bool IsCharacter(Thing t) => BoltdropPlan.IsCouple(t) || BoltdropPlan.IsEnemy(t);
    }
}
