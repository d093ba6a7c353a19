namespace Septet.LevelForge.Inkpath;

/// <summary>A shortest-routes player's board: draws a pair's route round what is drawn, and takes it back.</summary>
public interface IRoutePlayer
{
    int PairCount { get; }

    /// <summary>Draws the pair's shortest route now; false when none is left. The hash names the route drawn.</summary>
    bool TryDraw(int pair, out ulong hash);

    void UndoLast();
}
