namespace Septet.Engine.Core;

/// <summary>Which frame hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,

    /// <summary>The flags have been computed (so None is distinguishable from unknown).</summary>
    Known = 1 << 30,
}
