namespace Septet.LevelForge.Brimful;

/// <summary>One button of a level: the ball it drops and how many.</summary>
public sealed record BrimfulButtonPlan(BrimfulBall Ball, int Count);
