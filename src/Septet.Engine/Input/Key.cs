namespace Septet.Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None,
    Space,
    A,
    D,
    Escape,
    Enter,
    F11,
    F12,
    O,
    R,
    Left,
    Right,
    Up,
    Down,
}
