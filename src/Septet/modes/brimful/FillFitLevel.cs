using System.Collections;
using System.Numerics;
using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Physics;
using Septet.Engine.Rendering;
using Septet.Shell;

namespace Septet.Modes.Brimful;

/// <summary>
/// The controller on the root of a Brimful level: drops a ball from the pool for every press, fails the attempt
/// when a ball reaches the floor, and once every button is empty waits for the balls to settle and judges them
/// against the brim.
/// </summary>
public sealed class FillFitLevel : BaseLevel, ILoadChecked
{
    public const float SettleTime = 2.5f;
    public const float ReplayDelay = 1f;
    public const float CompleteDelay = 1f;

    /// <summary>A dropped ball lands this far either side of the drop point, at random.</summary>
    public const float DropSpread = 0.1f;

#pragma warning disable CS0649, IDE0044 // set by the level document
    [Serialized] private Transform? _spawnPoint;
    [Serialized] private Transform? _checkPoint;
    [Serialized] private SceneObject? _objDone;
    [Serialized] private SceneObject? _objFail;
#pragma warning restore CS0649, IDE0044

    private readonly List<BallButton> _listBall = [];
    private readonly List<SceneObject> _dropBall = [];
    private bool _isFail;
    private bool _isDone;
    private bool _refused;
    private Coroutine? _settle;
    private Coroutine? _replay;

    public IReadOnlyList<BallButton> ListBall => _listBall;

    public IReadOnlyList<SceneObject> DropBall => _dropBall;

    public bool IsFail => _isFail;

    /// <summary>The level asks for more balls than the pool holds and cannot be played.</summary>
    public bool Refused => _refused;

    /// <summary>The settle sequence is in its wait.</summary>
    public bool IsSettling => _settle != null && !_isDone;

    /// <summary>The attempt is judged a success and the completion panel is on its way.</summary>
    public bool IsDone => _isDone;

    public void OnAddBall(BallButton ball)
    {
        if (!_listBall.Contains(ball))
        {
            _listBall.Add(ball);
        }
    }

    public void OnSpawnBall(SpriteRenderer? spr)
    {
        if (_refused)
        {
            return;
        }

        var pool = PoolManager.Instance;
        var ball = pool?.GetBall();
        if (ball == null)
        {
            Log.Warning(pool == null ? "No ball pool: the press drops nothing." : "The ball pool is empty: the press drops nothing.");
        }
        else
        {
            Drop(ball, spr);
        }

        // The last press is judged even when it found no ball, or the level would wait for ever.
        if (IsComplete())
        {
            Log.Info("drop complete");
            if (_settle != null)
            {
                StopCoroutine(_settle);
            }

            _settle = StartCoroutine(IESettle());
        }
    }

    public void OnLevelFail()
    {
        Log.Info("level failll");

        // Each ball on the floor reports; one failure and one automatic reset cover them all, or a later
        // reset would wipe the attempt the player has already begun again. Once the win is announced it
        // stands: a ball rolling off in the last second is no new fault.
        if (_isFail || _isDone)
        {
            return;
        }

        Fail();
    }

    public bool IsComplete()
    {
        foreach (var button in _listBall)
        {
            if (!button.IsComplete())
            {
                return false;
            }
        }

        return true;
    }

    public bool BallWell()
    {
        var brim = _checkPoint != null ? _checkPoint.Position.Y : float.PositiveInfinity;
        foreach (var ball in _dropBall)
        {
            if (ball.Transform.Position.Y > brim)
            {
                return false;
            }
        }

        return true;
    }

    public override void OnReset()
    {
        // The handle lives until the panel opens, so a reset the shell asks for then still stops it.
        if (_settle != null)
        {
            StopCoroutine(_settle);
            _settle = null;
        }

        // A reset by hand also stands in for a pending automatic one.
        if (_replay != null)
        {
            StopCoroutine(_replay);
            _replay = null;
        }

        ReturnBalls();
        foreach (var button in _listBall)
        {
            button.OnReset();
        }

        _objFail?.SetActive(false);
        _objDone?.SetActive(false);
        _isFail = false;
        _isDone = false;
    }

    /// <summary>A level file asking for more balls than the pool holds is refused before it is shown.</summary>
    public string? LoadProblem(out string member)
    {
        member = "_totalBall";
        var total = BallsAsked();
        return total > PoolManager.PoolSize
            ? $"the buttons hold {total} balls, more than the {PoolManager.PoolSize} of the ball pool"
            : null;
    }

    protected override void Awake()
    {
        var total = BallsAsked();
        if (total > PoolManager.PoolSize)
        {
            _refused = true;
            Log.Error($"{Name}: the buttons hold {total} balls, more than the {PoolManager.PoolSize} of the ball pool; the level cannot be played.");
            _objFail?.SetActive(true);
        }
    }

    protected override void Update()
    {
        // Space right after a win would throw the solved attempt away unrecorded; the panel offers a replay.
        if (Input.GetKeyDown(Key.Space) && !_isDone)
        {
            OnReset();
        }
    }

    protected override void OnDestroy() => ReturnBalls();

    private long BallsAsked()
    {
        long total = 0;
        foreach (var button in SceneObject.GetComponentsInChildren<BallButton>(includeInactive: true))
        {
            total += Math.Max(0, button.TotalBall);
        }

        return total;
    }

    private void Drop(SceneObject ball, SpriteRenderer? spr)
    {
        var spawn = _spawnPoint != null ? _spawnPoint.Position : Transform.Position;
        ball.Transform.Position = new Vector3(spawn.X + Rand.Range(-DropSpread, DropSpread), spawn.Y, 0f);
        ball.Transform.Rotation = Quaternion.Identity;
        var renderer = ball.GetComponent<SpriteRenderer>();
        if (renderer != null && spr != null)
        {
            renderer.Sprite = spr.Sprite;
        }

        // A fresh collider measures the new picture, so every ball collides at the size it is drawn.
        var old = ball.GetComponent<CircleCollider2D>();
        if (old is { IsDestroyed: false })
        {
            SceneObject.Destroy(old);
        }

        ball.AddComponent<CircleCollider2D>();
        _dropBall.Add(ball);
    }

    private void Fail()
    {
        _isFail = true;
        _objFail?.SetActive(true);
        SoundMgr.Instance?.OnPlaySound(SoundType.Error);
        _replay = StartCoroutine(IEReplay());
    }

    private void ReturnBalls()
    {
        var pool = PoolManager.Instance;
        foreach (var ball in _dropBall)
        {
            if (pool != null)
            {
                pool.OnEnQueueBall(ball);
            }
            else if (!ball.IsDestroyed)
            {
                ball.SetActive(false);
            }
        }

        _dropBall.Clear();
    }

    private IEnumerator IESettle()
    {
        yield return new WaitForSeconds(SettleTime);
        if (_isFail)
        {
            _settle = null;
            _objFail?.SetActive(true);
            yield break;
        }

        if (!BallWell())
        {
            // Balls resting above the brim lose the attempt like a spill does, so the level starts again.
            _settle = null;
            Log.Info("level over the brim");
            Fail();
            yield break;
        }

        _isDone = true;
        _objDone?.SetActive(true);
        SoundMgr.Instance?.OnPlaySound(SoundType.Complete);
        yield return new WaitForSeconds(CompleteDelay);
        _settle = null;
        MenuCtrl.Instance?.OnShowComplete();
    }

    private IEnumerator IEReplay()
    {
        yield return new WaitForSeconds(ReplayDelay);
        _replay = null;
        OnReset();
    }
}
