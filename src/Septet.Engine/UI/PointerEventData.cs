using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Engine.UI;

/// <summary>The pointer as the event system saw it this frame; one instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in window pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The graphic under the pointer this frame, if any.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that received the press, while the press lasts.</summary>
    public SceneObject? PressObject { get; internal set; }

    public bool Dragging { get; internal set; }
}
