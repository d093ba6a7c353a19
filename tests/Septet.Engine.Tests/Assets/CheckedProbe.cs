using Septet.Engine.Assets;
using Septet.Engine.Core;

namespace Septet.Engine.Tests.Assets;

/// <summary>Refuses, once its references are set, a peer that is its own object.</summary>
public sealed class CheckedProbe : Component, ILoadChecked
{
    public Transform? Peer;

    public string? LoadProblem(out string member)
    {
        member = nameof(Peer);
        return Peer == Transform ? "a probe cannot be its own peer" : null;
    }
}
