namespace Septet.Engine.Core;

/// <summary>The frame of reference for <see cref="Transform.Translate"/>.</summary>
public enum Space
{
    World,
    Self,
}
