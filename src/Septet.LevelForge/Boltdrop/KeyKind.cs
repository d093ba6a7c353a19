namespace Septet.LevelForge.Boltdrop;

public enum KeyKind
{
    /// <summary>No key: the way is open from the start.</summary>
    None,

    /// <summary>A tap key sliding out sideways (a ledge) or up (a gate).</summary>
    Tap,

    /// <summary>A drag key: a ledge dragged sideways, or a gate dragged down into the floor.</summary>
    Drag,

    /// <summary>A gate under a box wall: it cannot slide up through the boxes, so it slides down into the floor.</summary>
    Down,

    /// <summary>
    /// A corner box at an end of the corridor: a bar at 45° from over the outer wall down to the box wall holds a
    /// bomb in the corner, and slides out along itself, up and away over the outer wall.
    /// </summary>
    Slant,
}
