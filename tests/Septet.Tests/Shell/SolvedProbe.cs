using Septet.Shell;

namespace Septet.Tests.Shell;

/// <summary>A level controller whose puzzle a test declares solved (as during a finale).</summary>
public sealed class SolvedProbe : BaseLevel
{
    public bool Solved;

    public override bool IsSolved => Solved;
}
