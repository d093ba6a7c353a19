using Septet.Engine.Rendering;

namespace Septet.Shell;

/// <summary>One mode as the menu lists it: its name, picture and the asset folder of its levels.</summary>
public sealed class Mode
{
    public string Name = "";

    public GameMode Game;

    public Sprite? Thumnail;

    /// <summary>Level n is the asset at this path, "/" and n.</summary>
    public string ResourcePath = "";

    /// <summary>The mode's colour: its menu button and the gameplay header.</summary>
    public RgbaColor Accent = RgbaColor.White;
}
