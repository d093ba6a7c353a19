namespace Septet.Modes.Twistoff;

/// <summary>What a hole holds when its level starts.</summary>
public enum ScrewType
{
    None = 0,
    Screw = 1,

    /// <summary>Locked until a rewarded ad pays; then an empty hole.</summary>
    Ads = 2,
}
