namespace Septet.Engine.UI;

/// <summary>Where content sits in a rectangle: vertical position then horizontal.</summary>
public enum UiAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
