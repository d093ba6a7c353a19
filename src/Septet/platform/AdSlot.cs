namespace Septet.Platform;

/// <summary>One ad unit's state inside the local network.</summary>
internal sealed class AdSlot(AdKind kind, string unit)
{
    public enum Phase
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    public AdKind Kind { get; } = kind;

    public string Unit { get; } = unit;

    public Phase State { get; set; }

    public AdInfo? Info { get; set; }

    public string Promotion { get; set; } = "";

    /// <summary>Bumped by each load so a stale completion is ignored.</summary>
    public int Generation { get; set; }

    // Banner only.
    public bool Created { get; set; }

    public bool Visible { get; set; }

    public BannerPosition Position { get; set; }

    public Engine.Rendering.RgbaColor Background { get; set; } = Engine.Rendering.RgbaColor.White;
}
