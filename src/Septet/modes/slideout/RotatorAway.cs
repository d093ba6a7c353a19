using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Physics;
using Septet.Shell;

namespace Septet.Modes.Slideout;

/// <summary>
/// A hub holding a group of tiles on arms. A tap turns the group a quarter turn counter-clockwise, or a
/// half turn when a check point is taken; the tiles keep their arrows pointing the same world way. A tile
/// that slides away or is removed leaves the group.
/// </summary>
public sealed class RotatorAway : Component, ILoadChecked
{
    public const float TurnSpeed = 300f;

    /// <summary>How far a tile may get from the hub, in cells, and still belong to the group.</summary>
    public const float ReleaseDistance = 1.5f;

#pragma warning disable CS0649, IDE0044 // set by the level
    [Serialized] private Transform? _container;
    [Serialized] private List<Conector> _listTile = [];
    [Serialized] private List<Transform> _pointCheck = [];
#pragma warning restore CS0649, IDE0044

    private readonly List<Conector> _startTiles = [];
    private Animator? _myAnim;
    private float _nextAngle;
    private Quaternion _startRotation = Quaternion.Identity;

    public float NextAngle => _nextAngle;

    public IReadOnlyList<Conector> ListTile => _listTile;

    /// <summary>The container's world rotation about z, in degrees within (−180, 180].</summary>
    public float ContainerAngle => _container == null ? 0f : AngleOf(_container.Rotation);

    public static float AngleOf(Quaternion q)
    {
        var a = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        a %= 360f;
        if (a > 180f)
        {
            a -= 360f;
        }
        else if (a <= -180f)
        {
            a += 360f;
        }

        return a;
    }

    /// <summary>
    /// An empty arm, or a tile that is the rotator or holds it, would fail every frame (the tile would be turned
    /// and re-parented under itself).
    /// </summary>
    public string? LoadProblem(out string member)
    {
        for (var i = 0; i < _listTile.Count; i++)
        {
            if (_listTile[i] == null)
            {
                member = $"_listTile[{i}]";
                return "an arm of the rotator is empty; give it its tile and line";
            }

            var tile = _listTile[i].Tiles;
            if (tile != null && (tile == Transform || Transform.IsChildOf(tile)))
            {
                member = $"_listTile[{i}].Tiles";
                return $"the tile '{tile.SceneObject.Name}' holds the rotator itself; a rotator's tiles must be objects of their own";
            }
        }

        member = "";
        return null;
    }

    /// <summary>Takes the group back as it was built: every arm shown, the turn undone.</summary>
    public void OnReset()
    {
        _listTile.Clear();
        _listTile.AddRange(_startTiles);
        foreach (var c in _listTile)
        {
            c.Line?.SceneObject.SetActive(true);
        }

        _nextAngle = 0f;
        if (_container != null)
        {
            _container.LocalRotation = _startRotation;
        }
    }

    protected override void Start()
    {
        _myAnim = SceneObject.GetComponent<Animator>();
        _startTiles.AddRange(_listTile);
        if (_container != null)
        {
            _startRotation = _container.LocalRotation;
        }
    }

    protected override void OnPointerUpAsButton()
    {
        var taken = false;
        foreach (var point in _pointCheck)
        {
            var p = point.Position;
            if (Physics2D.OverlapPoint(new Vector2(p.X, p.Y), TileTapOut.TileMask) != null)
            {
                taken = true;
                break;
            }
        }

        var turn = taken ? 180f : 90f;
        if (!TurnFits(turn))
        {
            // The half turn of a T or L group can swing an arm onto the very check point that forced it;
            // no turn ever sets two tiles on one cell, so the hub stays and buzzes like a blocked tile.
            SoundMgr.Instance?.OnPlaySound(SoundType.Error);
            return;
        }

        _nextAngle += turn;
        _myAnim?.SetTrigger("rotate");
    }

    /// <summary>Whether every held tile, turned on from where the current turn leaves it, lands on a free cell.</summary>
    private bool TurnFits(float turn)
    {
        var hub = Transform.Position;
        var pending = (_nextAngle - ContainerAngle) * (MathF.PI / 180f);
        var rad = turn * (MathF.PI / 180f);
        for (var i = 0; i < _listTile.Count; i++)
        {
            var tile = _listTile[i].Tiles;
            if (tile == null || !tile.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var off = new Vector2(tile.Position.X - hub.X, tile.Position.Y - hub.Y);
            var land = new Vector2(hub.X, hub.Y) + Rotate(Rotate(off, pending), rad);
            var hit = Physics2D.OverlapPoint(land, TileTapOut.TileMask);
            if (hit != null && !Holds(hit.Transform))
            {
                return false;
            }
        }

        return true;
    }

    private bool Holds(Transform t)
    {
        for (var i = 0; i < _listTile.Count; i++)
        {
            if (_listTile[i].Tiles == t)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 Rotate(Vector2 v, float rad)
    {
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    protected override void Update()
    {
        if (_listTile.Count == 0 || Transform.Parent == null || _container == null)
        {
            return;
        }

        var a = AngleOf(_container.Rotation);
        var d = (_nextAngle - a) % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        if (d > 180f)
        {
            d -= 360f;
        }

        var m = TurnSpeed * Time.DeltaTime;
        var next = d > -m && d < m ? _nextAngle : a + (m * MathF.Sign(d));
        _container.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, next * (MathF.PI / 180f));
        var counter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -next * (MathF.PI / 180f));

        // Distances in cells: on a board drawn smaller, 1.5 world units would keep tiles two cells out.
        var limit = ReleaseDistance * Transform.LossyScale.X;
        var hub = Transform.Position;
        for (var i = 0; i < _listTile.Count; i++)
        {
            var connector = _listTile[i];
            var tile = connector.Tiles;
            if (tile == null)
            {
                continue;
            }

            tile.LocalRotation = counter;
            var p = tile.Position;
            var dx = p.X - hub.X;
            var dy = p.Y - hub.Y;
            if ((dx * dx) + (dy * dy) > limit * limit || !tile.SceneObject.ActiveInHierarchy)
            {
                tile.SetParent(Transform.Parent, true);
                connector.Line?.SceneObject.SetActive(false);
                _listTile.RemoveAt(i);
                break;
            }
        }
    }
}
