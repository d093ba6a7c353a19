namespace Septet.Modes.Boltdrop;

/// <summary>The way a tap key slides out.</summary>
public enum KeyDicection
{
    UP = 0,
    DOWN = 1,
    LEFT = 2,
    RIGHT = 3,
    XIEN_45 = 4,
    XIEN_315 = 5,
}
