namespace Septet.LevelForge.Twistoff;

/// <summary>A whole level as generated: lattice size, holes with their starting kinds, and the pieces.</summary>
public sealed record BoardDef(int Width, int Height, IReadOnlyList<Lattice> Holes, IReadOnlyList<HoleKind> Kinds, IReadOnlyList<PieceDef> Pieces)
{
    /// <summary>World units between lattice points: as large as fits the calm middle of the screen, at most 1.</summary>
    public float Spacing => PieceShape.SpacingFor(Width, Height);
}
