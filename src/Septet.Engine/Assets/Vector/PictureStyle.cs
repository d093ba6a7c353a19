namespace Septet.Engine.Assets.Vector;

/// <summary>The painting properties an element passes on to its children.</summary>
internal readonly record struct PictureStyle(
    string Fill,
    double FillOpacity,
    bool EvenOdd,
    string Stroke,
    double StrokeWidth,
    double StrokeOpacity,
    string LineCap,
    string LineJoin,
    double MiterLimit)
{
    public static readonly PictureStyle Initial = new("#000000", 1, false, "none", 1, 1, "butt", "miter", 4);
}
