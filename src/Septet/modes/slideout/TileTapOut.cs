using System.Collections;
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Slideout;

/// <summary>
/// An arrow tile. A tap slides it in its arrow's direction, faster and faster, until it leaves the board or
/// stops on the cell before an obstacle; a blocked tap bumps the line of tiles in the way instead.
/// </summary>
public sealed class TileTapOut : Component
{
    /// <summary>Tiles and everything that blocks them are on layer 6.</summary>
    public const int TileMask = Layers.PiecesMask;

    public const float StartSpeed = 15f;
    public const float Acceleration = 10f;
    public const float BoundX = 7.5f;
    public const float BoundY = 12f;

    /// <summary>
    /// The longest move between two probes. At full speed a frame moves a tile about 0.4 units, and a stop
    /// detected that late would round to the half cell inside the obstacle; short steps keep the snap on the
    /// cell before it at any frame rate.
    /// </summary>
    public const float MaxProbeStep = 0.1f;

    /// <summary>
    /// A leaving tile fades out over this last stretch before the bounds, so a wide window that shows the
    /// bounds sees it go rather than blink out.
    /// </summary>
    public const float FadeDistance = 1f;

    private static readonly string[] TriggerNames = ["Down", "Left", "Up", "Right"];
    private static readonly RgbaColor Red = new(1f, 0f, 0f, 1f);

    public Sprite? SprNormal;

    public Sprite? SprClick;

    public Direct MyDirect;

    public SpriteRenderer? TileSprite;

    private bool _moving;
    private float _speedMove;
    private Animator? _myAnim;
    private Vector2 _beginPosition;
    private Transform? _beginParent;
    private Quaternion _beginRotation;

    public bool Moving => _moving;

    public float SpeedMove => _speedMove;

    public static Vector3 MoveDirect(Direct dir) => dir switch
    {
        Direct.Down => new Vector3(0f, -1f, 0f),
        Direct.Left => new Vector3(-1f, 0f, 0f),
        Direct.Up => new Vector3(0f, 1f, 0f),
        Direct.Right => new Vector3(1f, 0f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>Round to the nearest integer, halves away from zero.</summary>
    public static float RoundHalfAway(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);

    public void MoveError(Direct dr, bool color, bool now) => StartCoroutine(IEMoveError(dr, color, now));

    public void OnReset()
    {
        _moving = false;
        if (_beginParent != null && Transform.Parent != _beginParent)
        {
            // A rotator may have let go of this tile; the start position belongs to the first parent.
            Transform.SetParent(_beginParent, false);
            Transform.LocalRotation = _beginRotation;
        }

        Transform.LocalPosition = new Vector3(_beginPosition.X, _beginPosition.Y, 0f);
        SetAlpha(1f);
    }

    /// <summary>How visible a tile is at a world position: 1 inside, falling to 0 over the last unit before the bounds.</summary>
    public static float FadeAt(Vector3 world)
    {
        var room = MathF.Min(BoundX - MathF.Abs(world.X), BoundY - MathF.Abs(world.Y));
        return Math.Clamp(room / FadeDistance, 0f, 1f);
    }

    protected override void Start()
    {
        _myAnim = SceneObject.GetComponent<Animator>();
        var local = Transform.LocalPosition;
        _beginPosition = new Vector2(local.X, local.Y);
        _beginParent = Transform.Parent;
        _beginRotation = Transform.LocalRotation;
        SendMessageUpwards(nameof(TapOutLevel.OnAddTile), this);
    }

    protected override void OnPointerDown()
    {
        if (TileSprite != null)
        {
            TileSprite.Sprite = SprClick;
        }
    }

    protected override void OnPointerUp()
    {
        if (TileSprite != null)
        {
            TileSprite.Sprite = SprNormal;
        }

        var dir = MoveDirect(MyDirect);
        var p = Transform.Position;
        var c = Physics2D.OverlapPoint(new Vector2(p.X + dir.X, p.Y + dir.Y), TileMask);
        if (c == null)
        {
            _moving = true;
            UpdatePaused = false;
            _speedMove = StartSpeed;
            SoundMgr.Instance?.OnPlayNote();
            return;
        }

        Bump(MyDirect);
        c.SceneObject.GetComponent<TileTapOut>()?.MoveError(MyDirect, true, false);
        SoundMgr.Instance?.OnPlaySound(SoundType.Error);
    }

    protected override void Update()
    {
        // A tile at rest has nothing to do each frame until it is tapped.
        if (!_moving)
        {
            UpdatePaused = true;
            return;
        }

        var dir = MoveDirect(MyDirect);
        var dt = Time.DeltaTime;
        var distance = _speedMove * dt;
        var steps = Math.Max(1, (int)MathF.Ceiling(distance / MaxProbeStep));
        var step = dir * (distance / steps);
        for (var i = 0; i < steps && _moving; i++)
        {
            Transform.Translate(step, Space.Self);
            var p = Transform.Position;
            var c = Physics2D.OverlapPoint(new Vector2(p.X + (0.505f * dir.X), p.Y + (0.505f * dir.Y)), TileMask);
            if (c != null)
            {
                _moving = false;
                c.SceneObject.GetComponent<TileTapOut>()?.MoveError(MyDirect, true, true);
                Snap(c, dir);
            }
        }

        _speedMove += Acceleration * dt;

        var w = Transform.Position;
        SetAlpha(_moving ? FadeAt(w) : 1f);
        if (MathF.Abs(w.X) > BoundX || MathF.Abs(w.Y) > BoundY)
        {
            Remove();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.CompareTag(Tags.Ball))
        {
            Remove();
        }
    }

    private void Snap(Collider2D obstacle, Vector3 dir)
    {
        // The board's scale, through every parent: a tile held by a rotator sits in a unit-scale container
        // on a board that may be scaled down.
        var s = Transform.Parent?.LossyScale ?? Vector3.One;
        if (Vector3.DistanceSquared(s, Vector3.One) < 1e-10f)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(RoundHalfAway(2f * p.X) / 2f, RoundHalfAway(2f * p.Y) / 2f, 0f);
            return;
        }

        Transform.Position = obstacle.Transform.Position - (s.X * dir);
    }

    private void SetAlpha(float alpha)
    {
        if (TileSprite != null && TileSprite.Color.A != alpha)
        {
            var c = TileSprite.Color;
            TileSprite.Color = new RgbaColor(c.R, c.G, c.B, alpha);
        }
    }

    private void Remove()
    {
        _moving = false;
        SendMessageUpwards(nameof(TapOutLevel.OnRemoveTile), this);
        SceneObject.SetActive(false);
    }

    private void Bump(Direct dr)
    {
        var index = (int)dr;
        if (_myAnim != null && index >= 0 && index < TriggerNames.Length)
        {
            _myAnim.SetTrigger(TriggerNames[index]);
        }
    }

    private IEnumerator IEMoveError(Direct dr, bool color, bool now)
    {
        if (!now)
        {
            yield return new WaitForSeconds(0.1f);
        }

        Bump(dr);
        var dir = MoveDirect(dr);
        var p = Transform.Position;
        var c = Physics2D.OverlapPoint(new Vector2(p.X + dir.X, p.Y + dir.Y), TileMask);
        c?.SceneObject.GetComponent<TileTapOut>()?.MoveError(dr, false, false);
        if (color && TileSprite != null)
        {
            TileSprite.Color = Red;
            yield return new WaitForSeconds(0.17f);
            TileSprite.Color = RgbaColor.White;
        }
    }
}
