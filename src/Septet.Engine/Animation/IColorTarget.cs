using Septet.Engine.Rendering;

namespace Septet.Engine.Animation;

/// <summary>A component with a tint that tweens and animator curves can drive (renderers, images, texts).</summary>
public interface IColorTarget
{
    RgbaColor Color { get; set; }
}
