using Septet.Shell;

namespace Septet.Tests.Shell;

/// <summary>A level controller that counts in-place resets.</summary>
public sealed class ResetProbe : BaseLevel
{
    public int Resets;

    public override void OnReset() => Resets++;
}
