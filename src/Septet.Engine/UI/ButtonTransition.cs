namespace Septet.Engine.UI;

public enum ButtonTransition
{
    None,

    /// <summary>Tints the target graphic by the state's colour from the <see cref="ColorBlock"/>.</summary>
    ColorTint,
}
