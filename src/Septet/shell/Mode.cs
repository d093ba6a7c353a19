using System.Numerics;
using Septet.Engine.Rendering;

namespace Septet.Shell;

/// <summary>
/// One mode as the menu lists it: its name, picture, the asset folder of its levels, and the rules the
/// shell applies to its levels. A new mode is one more of these in the main scene.
/// </summary>
public sealed class Mode
{
    public string Name = "";

    public GameMode Game;

    public Sprite? Thumnail;

    /// <summary>Level n is the asset at this path, "/" and n.</summary>
    public string ResourcePath = "";

    /// <summary>The mode's colour: its menu button and the gameplay header.</summary>
    public RgbaColor Accent = RgbaColor.White;

    /// <summary>False while the mode is still being built: the menu says "coming soon" and ads do not promote it.</summary>
    public bool HasLevels = true;

    /// <summary>
    /// How many levels ship (level 0 to this minus one); -1 counts the files at first use. A stored
    /// MaxLevel above the shipped levels is kept, but the menu opens only shipped ones.
    /// </summary>
    public int LevelCount = -1;

    /// <summary>What the replay button does.</summary>
    public ReplayKind Replay = ReplayKind.Reload;

    /// <summary>What the paid hint shows; None hides the hint button.</summary>
    public HintKind Hint = HintKind.None;

    /// <summary>Sent to the level when its hint shows, so the mode's controller can mark what the hint points at.</summary>
    public string HintMessage = "";

    /// <summary>Where a loaded level is placed in the world.</summary>
    public Vector3 LevelPosition = Vector3.Zero;

    /// <summary>The level is laid out in interface units and lives under the gameplay panel.</summary>
    public bool UnderGameplayPanel;

    /// <summary>A scene of the mode's own that the level grid offers, or empty.</summary>
    public string Screen = "";

    /// <summary>The label of the grid's button that opens <see cref="Screen"/>.</summary>
    public string ScreenLabel = "";
}
