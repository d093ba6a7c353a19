namespace Septet.Engine.Physics;

/// <summary>How many fixture contacts two colliders have; enter and exit fire on the first and the last.</summary>
internal struct ContactPair
{
    public int Count;
    public bool Trigger;
}
