namespace Septet.Modes.Slideout;

/// <summary>The direction of a tile's arrow; the names are also its animator's bump triggers.</summary>
public enum Direct
{
    Down = 0,
    Left = 1,
    Up = 2,
    Right = 3,
}
