namespace Septet.Engine.Assets.Vector;

/// <summary>The picture uses something <see cref="VectorRasterizer"/> does not draw; the caller hands it to the SVG library.</summary>
internal sealed class UnsupportedPictureException(string what) : Exception(what);
