namespace Septet.LevelForge.Quench;

/// <summary>
/// The result of playing moves: whether the level completed, after how many moves (the pour that
/// completed it; later moves would fall into the finale), or which move was not allowed and why.
/// </summary>
public sealed record QuenchPlayResult(bool Completed, int CompletedAfter, int IllegalMove, string? Problem);
