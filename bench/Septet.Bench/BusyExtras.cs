using Septet.Engine.Core;

namespace Septet.Bench;

/// <summary>Extra per-object work for the frame loop benchmark (a looping tween once tweens exist).</summary>
internal static class BusyExtras
{
    public const string Description = "";

    public static void Start(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
    }
}
