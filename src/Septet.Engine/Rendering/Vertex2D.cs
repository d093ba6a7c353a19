using System.Numerics;

namespace Septet.Engine.Rendering;

/// <summary>A screen-space vertex with texture coordinates in [0, 1].</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 Uv);
