namespace Septet.LevelForge.Brimful;

/// <summary>A press of button <paramref name="Button"/> (in the level's button order) at <paramref name="At"/> seconds after the level starts.</summary>
public readonly record struct BrimfulPress(int Button, float At);
