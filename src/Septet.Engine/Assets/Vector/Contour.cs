namespace Septet.Engine.Assets.Vector;

/// <summary>One flattened subpath: its points in order and whether it returns to its start.</summary>
internal sealed class Contour
{
    public List<(double X, double Y)> Points { get; } = [];

    public bool Closed { get; set; }
}
