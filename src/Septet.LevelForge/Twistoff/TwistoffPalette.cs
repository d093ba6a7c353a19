namespace Septet.LevelForge.Twistoff;

/// <summary>The acrylic tints of the pieces, from the game's palette.</summary>
public static class TwistoffPalette
{
    public static readonly string[] Colours = ["#52B788", "#219EBC", "#FFB703", "#FB8500", "#E63946", "#7B61FF", "#8ECAE6", "#FFCAD4"];
}
