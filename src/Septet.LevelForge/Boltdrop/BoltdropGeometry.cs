using System.Numerics;

namespace Septet.LevelForge.Boltdrop;

/// <summary>Where things stand in a level, in the level's own units (the shell lifts the whole level by one).</summary>
public static class BoltdropGeometry
{
    /// <summary>The top of the corridor's floor.</summary>
    public const float FloorY = -4f;

    /// <summary>The ledge of an inner box; boxes at the corridor's ends sit higher, so an inner ledge slides out beneath them.</summary>
    public const float InnerLedgeY = -0.7f;

    public const float OuterLedgeY = -0.25f;

    public const float LedgeThickness = 0.25f;

    public const float GateHeight = 2.5f;

    public const float BoxHeight = 2.3f;

    /// <summary>How far a drag ledge must travel past its start to let its load fall.</summary>
    public const float DragTravel = 1.3f;

    public static float CellWidth(int cells) => cells switch
    {
        <= 2 => 3f,
        3 => 2.4f,
        _ => 1.8f,
    };

    public static float Width(int cells) => cells * CellWidth(cells);

    public static float CellX(int cells, int i) => (-Width(cells) / 2f) + (CellWidth(cells) * (i + 0.5f));

    public static float BoundaryX(int cells, int b) => (-Width(cells) / 2f) + (CellWidth(cells) * (b + 1));

    public static bool IsOuter(int cells, int i) => i == 0 || i == cells - 1;

    public static float LedgeY(int cells, int i) => IsOuter(cells, i) ? OuterLedgeY : InnerLedgeY;

    /// <summary>The ledge of a tower's top box, one box above the ledge beneath.</summary>
    public static float TopLedgeY(int cells, int i) => LedgeY(cells, i) + BoxHeight;

    /// <summary>How far a tower level sits lower than a corridor, so its top boxes clear the bar above.</summary>
    public const float TowerDrop = 1f;

    /// <summary>How far a drag gate must go down into the floor to open the way.</summary>
    public const float GateDragTravel = 2.2f;

    /// <summary>Ledges slide out toward the nearer end of the corridor (the middle one of three to the left).</summary>
    public static int LedgeSide(int cells, int i) => i < (cells - 1) / 2f || (cells % 2 == 1 && i == cells / 2) ? -1 : 1;

    public static float LedgeLength(int cells) => CellWidth(cells) - 0.4f;

    /// <summary>
    /// A corner box's bar: its low end at the box wall on the inner side at the ledge's height, rising at 45° toward
    /// the outer wall. Returns the bar's middle and length.
    /// </summary>
    public static (Vector2 Middle, float Length) SlantBar(int cells, int i, float ledgeY)
    {
        var side = LedgeSide(cells, i);
        var low = SlantLowX(cells, i);
        // The ring at its upper end stays inside the outer wall, in view.
        var rise = MathF.Abs((side * Width(cells) / 2f) - low) - 0.3f;
        return (new Vector2(low + (side * rise / 2f), ledgeY + (rise / 2f)), rise * MathF.Sqrt(2f));
    }

    /// <summary>Where a corner box's bomb rests: against the box wall, on the bar.</summary>
    public static Vector2 SlantLoad(int cells, int i, float ledgeY)
    {
        var side = LedgeSide(cells, i);
        var x = SlantLowX(cells, i) + (side * 0.35f);
        return new Vector2(x, ledgeY + MathF.Abs(x - SlantLowX(cells, i)) + 0.65f);
    }

    /// <summary>Corner boxes only where the cells are narrow: a bomb held against the box wall still falls onto what stands beneath.</summary>
    public static bool CanSlant(int cells, int i) => cells >= 4 && IsOuter(cells, i);

    // The low end reaches a little into the box wall on the inner side, so the corner is closed.
    private static float SlantLowX(int cells, int i) => BoundaryX(cells, i == 0 ? 0 : i - 1) + (LedgeSide(cells, i) * 0.05f);

    /// <summary>The centre height of a thing standing on a surface at <paramref name="surface"/>.</summary>
    public static float StandY(Thing t, float surface) => surface + (Height(t) / 2f);

    public static float Height(Thing t) => t switch
    {
        Thing.Woman or Thing.Man or Thing.Pirate or Thing.PiratePatrol => 1.5f,
        Thing.Dog => 0.8f,
        Thing.Cannon => 0.8f,
        Thing.Arrow => 0.7f,
        Thing.Bomb or Thing.RoundBomb => 0.6f,
        _ => 0f,
    };
}
