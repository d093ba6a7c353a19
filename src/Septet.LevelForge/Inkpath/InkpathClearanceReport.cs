namespace Septet.LevelForge.Inkpath;

/// <summary>The smallest gaps a board's intended paths leave, in world units (infinity where there is nothing to measure).</summary>
public readonly record struct InkpathClearanceReport(float BetweenPaths, float ToWalls, float ToEdge, float ToEndpoints)
{
    public float Smallest => MathF.Min(MathF.Min(BetweenPaths, ToWalls), MathF.Min(ToEdge, ToEndpoints));
}
