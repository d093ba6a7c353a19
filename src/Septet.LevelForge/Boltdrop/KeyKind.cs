namespace Septet.LevelForge.Boltdrop;

public enum KeyKind
{
    /// <summary>No key: the way is open from the start.</summary>
    None,
    Tap,
    Drag,
}
