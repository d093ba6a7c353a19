namespace Septet.LevelForge.Common;

public enum ForgeFileKind
{
    /// <summary>The compact description of a level, under src/Septet.LevelForge/authoring/&lt;mode&gt;/.</summary>
    Authoring,

    /// <summary>The level document the game loads, under assets/levels/&lt;mode&gt;/.</summary>
    Asset,
}
