using Septet.Engine.Rendering;

namespace Septet.Platform;

/// <summary>The banner strip as the game draws it.</summary>
public readonly record struct BannerView(string AdUnit, BannerPosition Position, bool Loaded, bool Visible, RgbaColor Background, string Promotion)
{
    /// <summary>Drawn only when loaded and shown.</summary>
    public bool IsShowing => Loaded && Visible;
}
