namespace Septet.LevelForge.Twistoff;

/// <summary>A finished level: its board, a shortest solution, and the measures the tool reports for it.</summary>
public sealed record TwistoffLevel(int Index, BoardDef Board, IReadOnlyList<ScrewMove> Solution, LevelMeasures Measures);
