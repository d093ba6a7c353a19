using Septet.Engine.Rendering;

namespace Septet.Modes.Slideout;

/// <summary>A tile's two pictures: at rest and while pressed.</summary>
public sealed class Arrow
{
    public Sprite? Normal;

    public Sprite? Click;
}
