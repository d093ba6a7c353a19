using Septet.Engine.Core;

namespace Septet.Engine.Tests.Assets;

/// <summary>A transform subclass, standing in for interface rectangles.</summary>
public sealed class PanelTransform : Transform
{
    public float Padding;
}
