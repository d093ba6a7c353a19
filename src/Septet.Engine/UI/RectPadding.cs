namespace Septet.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in reference pixels.</summary>
public readonly record struct RectPadding(float Left, float Right, float Top, float Bottom);
