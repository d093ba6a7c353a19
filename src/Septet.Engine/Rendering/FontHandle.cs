namespace Septet.Engine.Rendering;

/// <summary>A font owned by a render backend.</summary>
public readonly record struct FontHandle(int Id);
