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
