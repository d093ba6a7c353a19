namespace Septet.LevelForge.Twistoff;

/// <summary>What a board hole holds at the start; matches the game's hole kinds.</summary>
public enum HoleKind
{
    None = 0,
    Screw = 1,
    Ads = 2,
}
