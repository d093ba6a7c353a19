namespace Septet.Modes.Boltdrop;

/// <summary>The axis a drag key follows.</summary>
public enum DragDirect
{
    Verticle = 0,
    Horizontal = 1,
}
