namespace Septet.LevelForge.Twistoff;

/// <summary>A piece as generated: its lattice cells, the cells drilled for screws, its layer (0 lowest) and colour.</summary>
public sealed record PieceDef(IReadOnlyList<Lattice> Cells, IReadOnlyList<Lattice> Holes, int Layer, int Colour);
