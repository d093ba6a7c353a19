namespace Septet.Engine.Animation;

/// <summary>A trigger that must be set, or a bool that must equal <see cref="Value"/>; parameters by index.</summary>
public readonly record struct AnimatorCondition(bool IsTrigger, int Parameter, bool Value);
