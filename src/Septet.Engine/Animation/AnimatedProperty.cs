namespace Septet.Engine.Animation;

/// <summary>What an animator curve drives on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>Absolute local position, 2 (x, y; z kept) or 3 values.</summary>
    LocalPosition,

    /// <summary>Local scale: 1 value (all axes), 2 (x, y; z kept) or 3.</summary>
    LocalScale,

    /// <summary>Local rotation about z in degrees (x and y kept).</summary>
    LocalRotationZ,

    /// <summary>The whole colour of the object's first <see cref="IColorTarget"/>.</summary>
    Color,

    /// <summary>The alpha of the object's canvas group if it has one, else of its first <see cref="IColorTarget"/>.</summary>
    Alpha,

    /// <summary>The object's own active flag; stepped, never interpolated.</summary>
    Active,
}
