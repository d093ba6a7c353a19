namespace Septet.LevelForge.Brimful;

/// <summary>How a plain rule goes through the buttons.</summary>
public enum BrimfulRuleOrder
{
    /// <summary>Along the row.</summary>
    Row,

    /// <summary>By ball size.</summary>
    Size,

    /// <summary>The middle of the row first, then outwards.</summary>
    MiddleOut,

    /// <summary>The ends of the row first, then inwards.</summary>
    EndsIn,
}
