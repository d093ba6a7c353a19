using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Animation;

/// <summary>A tinted, filled component standing in for renderers and images.</summary>
internal sealed class Swatch : Component, IColorTarget, IFillTarget
{
    public RgbaColor Color { get; set; } = RgbaColor.White;

    public float FillAmount { get; set; }
}
