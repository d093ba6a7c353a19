namespace Septet.Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None,
    Space,
    A,
    D,
    Escape,
    F11,
    F12,
}
