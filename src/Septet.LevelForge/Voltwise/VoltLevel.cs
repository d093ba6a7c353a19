namespace Septet.LevelForge.Voltwise;

/// <summary>A generated level with its proof: the shortest solution and how the naive player fares.</summary>
public sealed record VoltLevel(int Index, VoltRecipe Recipe, VoltPuzzle Puzzle, IReadOnlyList<VoltMove> Solution, bool NaiveWins, int Attempts);
