using Septet.Engine.Core;

namespace Septet.Modes.Brimful;

/// <summary>
/// The shared pool of ball objects: 100 copies of the ball asset made before the first frame, handed out
/// oldest first and taken back hidden. It lives in the main scene, so levels come and go while it stays.
/// </summary>
public sealed class PoolManager : Component
{
    public const int PoolSize = 100;

    private static readonly LoopSingleton<PoolManager> Singleton = new();

#pragma warning disable CS0649, IDE0044 // set by the scene document
    [Serialized] private SceneObject? _ballPrf;
#pragma warning restore CS0649, IDE0044

    private readonly Queue<SceneObject> _queueBall = new(PoolSize);

    public static PoolManager? Instance => Singleton.Instance;

    /// <summary>Balls waiting in the queue.</summary>
    public int IdleCount => _queueBall.Count;

    /// <summary>The oldest idle ball, shown; null when every ball is out (a drained pool drops nothing).</summary>
    public SceneObject? GetBall()
    {
        while (_queueBall.Count > 0)
        {
            var ball = _queueBall.Dequeue();
            if (!ball.IsDestroyed)
            {
                ball.SetActive(true);
                return ball;
            }
        }

        return null;
    }

    /// <summary>Puts a ball at the back of the queue, hidden; a ball already queued stays where it is.</summary>
    public void OnEnQueueBall(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.SetActive(false);
        if (!_queueBall.Contains(obj))
        {
            _queueBall.Enqueue(obj);
        }
    }

    protected override void Awake() => Singleton.Register(this);

    protected override void Start()
    {
        if (_ballPrf == null)
        {
            Log.Error($"{Name}: the ball pool has no ball asset (_ballPrf); Brimful levels will drop nothing.");
            return;
        }

        for (var i = 0; i < PoolSize; i++)
        {
            var ball = SceneObject.Instantiate(_ballPrf, Transform);
            ball.SetActive(false);
            _queueBall.Enqueue(ball);
        }
    }

    protected override void OnDestroy() => Singleton.Unregister(this);
}
