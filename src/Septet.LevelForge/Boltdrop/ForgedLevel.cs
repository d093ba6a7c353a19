namespace Septet.LevelForge.Boltdrop;

/// <summary>A generated level: its plan, its proven winning pulls and, from the sixth level on, a proven losing order of the same keys.</summary>
public sealed record ForgedLevel(
    int Index,
    BoltdropPlan Plan,
    IReadOnlyList<BoltdropStep> Solution,
    IReadOnlyList<BoltdropStep>? Losing,
    BoltdropMeasures Measures);
