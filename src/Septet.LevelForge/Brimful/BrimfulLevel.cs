namespace Septet.LevelForge.Brimful;

/// <summary>
/// A generated level: its container and buttons, the stored solution, and the measures the tool prints
/// (how many sampled other orders of the same presses fail, and the idea it teaches).
/// </summary>
public sealed record BrimfulLevel(
    int Index,
    string Idea,
    BrimfulContainer Container,
    IReadOnlyList<BrimfulButtonPlan> Buttons,
    IReadOnlyList<BrimfulPress> Solution,
    double Difficulty,
    int SampledOrders,
    int FailingOrders,
    bool NaiveFails)
{
    public int BallCount => Buttons.Sum(b => b.Count);
}
