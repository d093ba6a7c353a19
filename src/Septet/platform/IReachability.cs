namespace Septet.Platform;

/// <summary>Whether the device has any internet reachability. Read every frame; must not block or allocate.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}
