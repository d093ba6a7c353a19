namespace Septet.Engine.Assets.Vector;

/// <summary>A picture file read by <see cref="VectorRasterizer"/>: its size in its own pixels, drawn at any size.</summary>
public sealed class VectorPicture
{
    private readonly MarkupElement _root;

    internal VectorPicture(MarkupElement root, double width, double height)
    {
        _root = root;
        Width = width;
        Height = height;
    }

    public double Width { get; }

    public double Height { get; }

    /// <summary>Straight-alpha RGBA, top row first, the picture stretched to the given size; null if it uses something not drawn here.</summary>
    public byte[]? Draw(int width, int height) => VectorRasterizer.Draw(_root, Width, Height, width, height);
}
