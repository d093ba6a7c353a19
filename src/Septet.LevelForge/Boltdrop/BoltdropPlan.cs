using System.Text;

namespace Septet.LevelForge.Boltdrop;

/// <summary>
/// A level as the tools see it: a corridor of cells, each with a floor slot and a box above it whose
/// bottom is a key, and a gate key (or nothing) between neighbouring cells. Cannons and arrow traps stand
/// on the floor of an end cell, facing in.
/// </summary>
public sealed record BoltdropPlan(Thing[] Floor, Thing[] Upper, KeyKind[] Gates, KeyKind[] Ledges)
{
    public int Cells => Floor.Length;

    /// <summary>The keys in a fixed order: gates left to right, then ledges left to right.</summary>
    public IReadOnlyList<string> Keys()
    {
        var keys = new List<string>();
        for (var b = 0; b < Gates.Length; b++)
        {
            if (Gates[b] != KeyKind.None)
            {
                keys.Add(GateName(b));
            }
        }

        for (var i = 0; i < Cells; i++)
        {
            if (Upper[i] != Thing.Empty && !IsShelf(i))
            {
                keys.Add(LedgeName(i));
            }
        }

        return keys;
    }

    /// <summary>The woman waits on a fixed shelf (no key under her) and walks off it toward the man when sent.</summary>
    public bool IsShelf(int cell) => Upper[cell] == Thing.Woman && Ledges[cell] == KeyKind.None;

    /// <summary>The cell a shelf's woman steps down into: the neighbour on the man's side.</summary>
    public int ShelfStep(int cell)
    {
        var man = Array.IndexOf(Floor, Thing.Man);
        return cell + Math.Sign((man >= 0 ? man : Array.IndexOf(Upper, Thing.Man)) - cell);
    }

    public static string GateName(int boundary) => $"Gate{boundary}";

    public static string LedgeName(int cell) => $"Ledge{cell}";

    public static bool IsBomb(Thing t) => t is Thing.Bomb or Thing.RoundBomb;

    public static bool IsEnemy(Thing t) => t is Thing.Pirate or Thing.PiratePatrol or Thing.Dog;

    public static bool IsCouple(Thing t) => t is Thing.Woman or Thing.Man;

    /// <summary>A text that is the same for a plan and its mirror image, so no level repeats another mirrored.</summary>
    public string Signature()
    {
        var a = Text(this);
        var b = Text(Mirror());
        return string.CompareOrdinal(a, b) <= 0 ? a : b;
    }

    public BoltdropPlan Mirror()
    {
        var f = (Thing[])Floor.Clone();
        var u = (Thing[])Upper.Clone();
        var g = (KeyKind[])Gates.Clone();
        var l = (KeyKind[])Ledges.Clone();
        Array.Reverse(f);
        Array.Reverse(u);
        Array.Reverse(g);
        Array.Reverse(l);
        return new BoltdropPlan(f, u, g, l);
    }

    private static string Text(BoltdropPlan p)
    {
        var s = new StringBuilder();
        for (var i = 0; i < p.Cells; i++)
        {
            s.Append(p.Floor[i]).Append('/').Append(p.Upper[i]).Append('/').Append(p.Ledges[i]);
            if (i < p.Gates.Length)
            {
                s.Append('|').Append(p.Gates[i]).Append('|');
            }
        }

        return s.ToString();
    }
}
