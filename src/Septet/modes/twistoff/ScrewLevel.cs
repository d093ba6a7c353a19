using System.Collections;
using System.Numerics;
using Septet.Ads;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Twistoff;

/// <summary>
/// Turns taps on holes into screw moves: select a screw, tap an empty hole that no piece covers, and the screw
/// travels there; the pieces it held hang on their other screws or fall. The last piece to fall wins the level.
/// </summary>
public sealed class ScrewLevel : BaseLevel
{
    public const float TapRadius = 0.25f;
    public const float CoverRadius = 0.14f;
    public const float ReleaseRadius = 0.2f;
    public const float MoveSeconds = 0.4f;

    private static readonly List<Collider2D> Released = [];

#pragma warning disable CS0649, IDE0044 // set by the level document
    [Serialized] private SceneObject? _objDone;
#pragma warning restore CS0649, IDE0044

    private readonly List<JisawScrew> _totalJisaw = [];
    private ScrewCheck? _cacheScrew;
    private bool _canClick = true;

    public IReadOnlyList<JisawScrew> TotalJisaw => _totalJisaw;

    public ScrewCheck? CacheScrew => _cacheScrew;

    public bool CanClick => _canClick;

    /// <summary>
    /// Taps are open and every dynamic piece hangs on a pin and has stopped swinging (one with no pin is falling):
    /// the board a player's next tap meets. Used by the replays that wait for the board between moves.
    /// </summary>
    public bool PiecesAtRest()
    {
        if (!_canClick)
        {
            return false;
        }

        foreach (var piece in TotalJisaw)
        {
            var body = piece.SceneObject.GetComponent<Rigidbody2D>()!;
            if (body.BodyType != RigidbodyType2D.Dynamic)
            {
                continue;
            }

            if (!IsPinned(piece.SceneObject) || MathF.Abs(body.AngularVelocity) > 1f || body.Velocity.Length() > 0.02f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True while an enabled pin holds the piece.</summary>
    public static bool IsPinned(SceneObject piece)
    {
        foreach (var hinge in piece.GetComponents<HingeJoint2D>())
        {
            if (hinge.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    public SceneObject? ObjDone => _objDone;

    public void OnAddJisaw(JisawScrew jisaw) => _totalJisaw.Add(jisaw);

    // Pieces lie over the holes' tap colliders: the two layers must never touch.
    protected override void Awake() => Physics2D.SetLayerCollision(Layers.Pieces, Layers.Holes, false);

    public void OnRemoveJisaw(JisawScrew jisaw)
    {
        if (!_totalJisaw.Remove(jisaw))
        {
            return;
        }

        jisaw.SceneObject.SetActive(false);
        SoundMgr.Instance?.OnPlaySound(SoundType.Correct);
        if (_totalJisaw.Count == 0)
        {
            _objDone?.SetActive(true);
            StartCoroutine(IEComplete());
            SoundMgr.Instance?.OnPlaySound(SoundType.Complete);
        }
    }

    protected override void Update()
    {
        // A press on a shell button over the board belongs to the button alone.
        if (!_canClick || !Input.GetMouseButtonDown(0) || Input.PressClaimedByUi)
        {
            return;
        }

        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        var p = camera.ScreenToWorld(Input.PointerPosition);
        var hole = Physics2D.OverlapCircle(p, TapRadius, Layers.HolesMask)?.SceneObject.GetComponent<ScrewCheck>();
        if (hole != null)
        {
            OnTapHole(hole);
        }
    }

    private void OnTapHole(ScrewCheck hole)
    {
        if (hole.HasAd())
        {
            AdsManager.Instance?.OnShowReward(hole.OnOpenScrew);
            return;
        }

        if (_cacheScrew == null)
        {
            if (!hole.HasScrew())
            {
                return;
            }

            _cacheScrew = hole;
            hole.OnCheck(true);
        }
        else if (hole == _cacheScrew)
        {
            hole.OnCheck(false);
            _cacheScrew = null;
        }
        else if (hole.HasScrew())
        {
            _cacheScrew.OnCheck(false);
            hole.OnCheck(true);
            _cacheScrew = hole;
        }
        else
        {
            var at = hole.Transform.Position;
            if (Physics2D.OverlapCircle(new Vector2(at.X, at.Y), CoverRadius, Layers.PiecesMask) == null)
            {
                MoveScrew(_cacheScrew, hole);
            }
            else
            {
                _cacheScrew.OnCheck(false);
                _cacheScrew = null;
            }
        }

        SoundMgr.Instance?.OnPlaySound(SoundType.Click);
    }

    private void MoveScrew(ScrewCheck from, ScrewCheck to)
    {
        var screw = from.Screw;
        if (screw == null)
        {
            return;
        }

        _canClick = false;
        from.OnActiveCollider(false);
        screw.Transform.TweenMove(to.Transform.Position, MoveSeconds).OnComplete(() => EndMove(from, to, screw));
    }

    private void EndMove(ScrewCheck from, ScrewCheck to, SceneObject screw)
    {
        var s = from.Transform.Position;
        Physics2D.OverlapCircleAll(new Vector2(s.X, s.Y), ReleaseRadius, Released, Layers.PiecesMask);
        foreach (var c in Released)
        {
            var body = c.AttachedRigidbody;
            if (body != null)
            {
                body.BodyType = RigidbodyType2D.Dynamic;
            }
        }

        Released.Clear();
        to.OnSetScrew(screw);
        from.OnSetScrew(null);
        _cacheScrew = null;
        _canClick = true;
        to.OnCheck(false);
        to.OnActiveCollider(true);
    }

    private IEnumerator IEComplete()
    {
        yield return new WaitForSeconds(1f);
        MenuCtrl.Instance?.OnShowComplete();
    }
}
