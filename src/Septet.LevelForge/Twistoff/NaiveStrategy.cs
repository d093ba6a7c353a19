namespace Septet.LevelForge.Twistoff;

/// <summary>Rules of thumb a player might try without looking ahead; each must lose the levels past the first few.</summary>
public enum NaiveStrategy
{
    /// <summary>The highest screw that holds something (leftmost of equals) to the free hole nearest to it.</summary>
    HighestToNearest,

    /// <summary>The highest screw that holds something to the first free hole, reading from the top left.</summary>
    HighestToFirst,

    /// <summary>The piece held by the fewest screws first: its highest screw to the free hole nearest to it.</summary>
    FewestScrewsFirst,

    /// <summary>The piece on the top layer first (fewest screws among equals): its highest screw to the nearest free hole.</summary>
    TopPieceFirst,

    /// <summary>The lowest screw that holds something to the free hole nearest to it.</summary>
    LowestToNearest,
}
