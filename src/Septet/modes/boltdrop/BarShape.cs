using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Boltdrop;

/// <summary>
/// A rounded bar along the object's own up direction (keys, walls, platforms): the level sets its length
/// and thickness, and the box collider and the drawn layers take that shape. The collider stays a box, not
/// the rounded outline of other walls: loads rest flat to a ledge's very end, and a key's box reaches past
/// its ring so a press there takes hold.
/// </summary>
public sealed class BarShape : Component
{
    public float Length = 1f;

    public float Thickness = 0.25f;

    /// <summary>Along local x instead of local y (platforms).</summary>
    public bool Horizontal;

    /// <summary>The outline's width inside the bar's edge.</summary>
    private const float OutlineWidth = 0.04f;

#pragma warning disable CS0649, IDE0044 // set by the prefab document
    [Serialized]
    private LineRenderer? _shadow;

    [Serialized]
    private LineRenderer? _outline;

    [Serialized]
    private LineRenderer? _fill;

    /// <summary>How far the collider reaches past the leading end, so a press on the ring takes hold of the key.</summary>
    public float Reach;

    /// <summary>Placed at the leading end (a key's ring).</summary>
    [Serialized]
    private Transform? _end;
#pragma warning restore CS0649, IDE0044

    protected override void Awake() => Apply();

    /// <summary>Gives the collider and the drawn layers the current length and thickness.</summary>
    public void Apply()
    {
        if (GetComponent<BoxCollider2D>() is { } box)
        {
            box.Size = Horizontal ? new Vector2(Length + Reach, Thickness) : new Vector2(Thickness, Length + Reach);
            box.Offset = Horizontal ? new Vector2(Reach * 0.5f, 0f) : new Vector2(0f, Reach * 0.5f);
        }

        // The caps are round, so the drawn line stops half a thickness short of each end.
        var half = MathF.Max(0f, (Length - Thickness) * 0.5f);
        var a = Horizontal ? new Vector2(-half, 0f) : new Vector2(0f, -half);
        RoundedBar.Draw(a, -a, Thickness * 0.5f, OutlineWidth, _shadow, _outline, _fill);
        if (_end != null)
        {
            _end.LocalPosition = Horizontal ? new Vector3(Length * 0.5f, 0f, 0f) : new Vector3(0f, Length * 0.5f, 0f);
        }
    }
}
