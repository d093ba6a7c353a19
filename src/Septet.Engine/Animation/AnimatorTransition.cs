namespace Septet.Engine.Animation;

/// <summary>
/// A jump from a state (or from any state) to another when all conditions hold and, with an exit time,
/// once the state has played that many times its length (1 = to the end). Transitions are instant.
/// A transition from any state does not re-enter the state it leads to unless <see cref="CanTransitionToSelf"/>.
/// </summary>
public sealed record AnimatorTransition(int From, int To, AnimatorCondition[] Conditions, float? ExitTime, bool CanTransitionToSelf)
{
    public const int AnyState = -1;
}
