namespace Septet.Engine.Rendering;

/// <summary>A texture owned by a render backend: its id there and its size in pixels.</summary>
public readonly record struct TextureHandle(uint Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}
