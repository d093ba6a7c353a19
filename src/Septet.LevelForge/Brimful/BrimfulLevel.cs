namespace Septet.LevelForge.Brimful;

/// <summary>
/// A generated level: its container and buttons, the stored solution, and the measures the tool prints
/// (how many sampled other orders of the same presses fail, how the plain rules fare, what each part of the
/// container adds, how evenly spaced presses fare where the answer waits (-1 elsewhere), how many orders of
/// emptying whole buttons win (-1 unmeasured), and the idea it teaches).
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
    BrimfulPlainRules Plain,
    IReadOnlyList<BrimfulPart> Parts,
    int EvenWins,
    int BlockOrders = -1)
{
    /// <summary>How long the stored answer waits after its first press (0: every press the same gap apart).</summary>
    public float Pause => Solution.Count > 2 && Solution[1].At - Solution[0].At > Solution[2].At - Solution[1].At + 0.01f ? Solution[1].At - Solution[0].At : 0f;

    public int BallCount => Buttons.Sum(b => b.Count);
}
