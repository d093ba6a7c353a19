namespace Septet.Engine.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moved by the simulation: gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by velocity or code; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Does not move in the simulation.</summary>
    Static,
}
