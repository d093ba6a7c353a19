using System.Text;

namespace Septet.LevelForge.Boltdrop;

/// <summary>
/// A level as the tools see it: a corridor of cells, each with a floor slot, a box above it whose bottom is a
/// key and, in a tower, a second box on top of that one; a gate key (or nothing) between neighbouring cells.
/// Cannons and arrow traps stand on the floor of an end cell, facing in. A ledge may be a key under an empty
/// box: it catches what falls from the box above.
/// </summary>
public sealed record BoltdropPlan(Thing[] Floor, Thing[] Upper, KeyKind[] Gates, KeyKind[] Ledges, Thing[] Top, KeyKind[] TopLedges)
{
    public BoltdropPlan(Thing[] floor, Thing[] upper, KeyKind[] gates, KeyKind[] ledges)
        : this(floor, upper, gates, ledges, new Thing[floor.Length], new KeyKind[floor.Length])
    {
    }

    public int Cells => Floor.Length;

    public bool IsTower => Top.Any(t => t != Thing.Empty);

    /// <summary>The keys in a fixed order: gates left to right, then ledges left to right, then top ledges.</summary>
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
            if (Ledges[i] != KeyKind.None)
            {
                keys.Add(LedgeName(i));
            }
        }

        for (var i = 0; i < Cells; i++)
        {
            if (TopLedges[i] != KeyKind.None)
            {
                keys.Add(TopName(i));
            }
        }

        return keys;
    }

    /// <summary>The woman waits on a fixed shelf (no key under her) and walks off it toward the man when sent.</summary>
    public bool IsShelf(int cell) => Upper[cell] == Thing.Woman && Ledges[cell] == KeyKind.None;

    /// <summary>A shelf at the top of a tower: she drops two storeys, or onto a step and from it one cell further.</summary>
    public bool IsHighShelf(int cell) => Top[cell] == Thing.Woman && TopLedges[cell] == KeyKind.None;

    /// <summary>The cell of a shelf woman, or −1.</summary>
    public int ShelfCell()
    {
        for (var c = 0; c < Cells; c++)
        {
            if (IsShelf(c) || IsHighShelf(c))
            {
                return c;
            }
        }

        return -1;
    }

    /// <summary>The side a shelf's woman walks off to: toward the man.</summary>
    public int ShelfSide(int cell)
    {
        var man = Array.IndexOf(Floor, Thing.Man);
        if (man < 0)
        {
            man = Array.IndexOf(Upper, Thing.Man);
        }

        if (man < 0)
        {
            man = Array.IndexOf(Top, Thing.Man);
        }

        return Math.Sign(man - cell);
    }

    /// <summary>The cell a shelf's woman steps down into.</summary>
    public int ShelfStep(int cell) => cell + ShelfSide(cell);

    /// <summary>The floor cell a shelf's woman comes to rest in, walking off her shelf and any step on the way.</summary>
    public int ShelfLanding(int cell)
    {
        var next = ShelfStep(cell);
        return IsHighShelf(cell) && next >= 0 && next < Cells && Upper[next] == Thing.Step ? next + ShelfSide(cell) : next;
    }

    /// <summary>Whether a box wall stands over the boundary: boxes beside it, and not where the shelf woman walks across.</summary>
    public bool HasBoxWall(int boundary)
    {
        bool Boxed(int c) => (Upper[c] is not Thing.Empty and not Thing.Step) || Ledges[c] != KeyKind.None || Top[c] != Thing.Empty;
        return (Boxed(boundary) || Boxed(boundary + 1)) && !IsShelfEdge(boundary);
    }

    /// <summary>A boundary the shelf woman crosses on her way down.</summary>
    public bool IsShelfEdge(int boundary)
    {
        var s = ShelfCell();
        if (s < 0)
        {
            return false;
        }

        var step = ShelfStep(s);
        var land = ShelfLanding(s);
        return boundary == Math.Min(s, step) || (land != step && boundary == Math.Min(step, land));
    }

    public static string GateName(int boundary) => $"Gate{boundary}";

    public static string LedgeName(int cell) => $"Ledge{cell}";

    public static string TopName(int cell) => $"Top{cell}";

    public static bool IsBomb(Thing t) => t is Thing.Bomb or Thing.RoundBomb;

    public static bool IsEnemy(Thing t) => t is Thing.Pirate or Thing.PiratePatrol or Thing.Dog;

    public static bool IsCouple(Thing t) => t is Thing.Woman or Thing.Man;

    public static bool IsCharacter(Thing t) => IsCouple(t) || IsEnemy(t);

    /// <summary>A text that is the same for a plan and its mirror image, so no level repeats another mirrored.</summary>
    public string Signature()
    {
        var a = Text(this);
        var b = Text(Mirror());
        return string.CompareOrdinal(a, b) <= 0 ? a : b;
    }

    /// <summary>The signature with every key taken as a tap key: the same board with other kinds of key shares it.</summary>
    public string Layout()
    {
        static KeyKind[] Plain(KeyKind[] keys) => [.. keys.Select(k => k == KeyKind.None ? KeyKind.None : KeyKind.Tap)];
        return (this with { Gates = Plain(Gates), Ledges = Plain(Ledges), TopLedges = Plain(TopLedges) }).Signature();
    }

    public BoltdropPlan Mirror()
    {
        static T[] R<T>(T[] a)
        {
            var c = (T[])a.Clone();
            Array.Reverse(c);
            return c;
        }

        return new BoltdropPlan(R(Floor), R(Upper), R(Gates), R(Ledges), R(Top), R(TopLedges));
    }

    private static string Text(BoltdropPlan p)
    {
        var s = new StringBuilder();
        for (var i = 0; i < p.Cells; i++)
        {
            s.Append(p.Floor[i]).Append('/').Append(p.Upper[i]).Append('/').Append(p.Ledges[i]);
            if (p.Top[i] != Thing.Empty || p.TopLedges[i] != KeyKind.None)
            {
                s.Append('/').Append(p.Top[i]).Append('/').Append(p.TopLedges[i]);
            }

            if (i < p.Gates.Length)
            {
                s.Append('|').Append(p.Gates[i]).Append('|');
            }
        }

        return s.ToString();
    }
}
