namespace Septet.Engine.Physics;

public enum ForceMode2D
{
    /// <summary>Newtons applied over the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum.</summary>
    Impulse,
}
