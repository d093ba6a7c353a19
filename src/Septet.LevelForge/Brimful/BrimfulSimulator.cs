using Septet.Engine.Assets;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Physics;
using Septet.Modes.Brimful;

namespace Septet.LevelForge.Brimful;

/// <summary>
/// Plays level documents headlessly through the game's own components and physics: a pool that outlives the
/// levels (as in the main scene), presses at their times, the settle wait and its verdict. Candidate levels
/// are written into a private asset folder beside copies of the mode's prefabs and pictures.
/// </summary>
public sealed class BrimfulSimulator : IDisposable
{
    private readonly string _root;
    private readonly HeadlessHost _host;
    private int _candidate;

    public BrimfulSimulator(string repositoryAssets)
    {
        _root = Path.Combine(Path.GetTempPath(), $"brimful-sim-{Guid.NewGuid():N}");
        foreach (var folder in new[] { "prefabs/brimful", "sprites/brimful", "anim/brimful" })
        {
            Copy(Path.Combine(repositoryAssets, folder), Path.Combine(_root, folder));
        }

        Directory.CreateDirectory(Path.Combine(_root, "sprites/shell"));
        foreach (var file in new[] { "hand.svg", "hand.svg.json" })
        {
            File.Copy(Path.Combine(repositoryAssets, "sprites/shell", file), Path.Combine(_root, "sprites/shell", file));
        }

        Directory.CreateDirectory(Path.Combine(_root, "levels/brimful"));
        GC.KeepAlive(typeof(FillFitLevel).Assembly);
        _host = new HeadlessHost(new EngineOptions { AssetRoot = _root });
        _host.Loop.MakeCurrent();
        var pool = Resources.Load<SceneObject>("prefabs/brimful/pool") ?? throw new InvalidOperationException($"no pool prefab: {Log.Lines.LastOrDefault()}");
        SceneObject.Instantiate(pool);
        _host.Step();
    }

    /// <summary>
    /// One attempt: the level document, its presses at <paramref name="cadence"/> × their times, and the seed of
    /// the drop offsets. Ends at the verdict: the first ball on the floor, or the settle test.
    /// </summary>
    public (BrimfulOutcome Outcome, float Top) Run(string levelJson, IReadOnlyList<BrimfulPress> presses, int seed, float cadence)
    {
        _host.Loop.MakeCurrent();
        var path = $"levels/brimful/c{_candidate++}";
        File.WriteAllText(Path.Combine(_root, path + ".json"), levelJson);
        var asset = Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"candidate level did not load: {Log.Lines.LastOrDefault()}");
        var result = Run(asset, presses, seed, cadence);
        File.Delete(Path.Combine(_root, path + ".json"));
        AssetDatabase.Current?.ClearCache();
        return result;
    }

    public (BrimfulOutcome Outcome, float Top) Run(SceneObject asset, IReadOnlyList<BrimfulPress> presses, int seed, float cadence)
    {
        // In the game the pool hands out balls in whatever order earlier levels left them; turning its queue by
        // the seed lets the attempts sample that too.
        var pool = PoolManager.Instance!;
        for (var i = (seed * 37) % PoolManager.PoolSize; i > 0; i--)
        {
            pool.OnEnQueueBall(pool.GetBall());
        }

        var obj = SceneObject.Instantiate(asset);
        var level = obj.GetComponent<FillFitLevel>()!;
        _host.Step();
        Rand.Seed(seed);
        var buttons = obj.GetComponentsInChildren<BallButton>();
        var start = Time.TimeSinceStart;
        var outcome = BrimfulOutcome.OverBrim;
        var next = 0;
        var settleEnd = float.MaxValue;
        while (true)
        {
            var t = Time.TimeSinceStart - start;
            while (next < presses.Count && t >= presses[next].At * cadence)
            {
                buttons[presses[next].Button].Press();
                next++;
                if (next == presses.Count)
                {
                    settleEnd = t + FillFitLevel.SettleTime;
                }
            }

            if (level.IsFail)
            {
                outcome = BrimfulOutcome.Spilled;
                break;
            }

            if (t > settleEnd + 0.05f)
            {
                outcome = level.IsFail ? BrimfulOutcome.Spilled : level.BallWell() ? BrimfulOutcome.Solved : BrimfulOutcome.OverBrim;
                break;
            }

            _host.Step();
        }

        var top = float.MinValue;
        var speed = 0f;
        foreach (var ball in level.DropBall)
        {
            top = MathF.Max(top, ball.Transform.Position.Y);
            speed = MathF.Max(speed, ball.GetComponent<Rigidbody2D>()?.Velocity.Length() ?? 0f);
        }

        LastSpeed = speed;

        var brim = obj.Transform.Find("Check")!.Position.Y;
        SceneObject.Destroy(obj);
        _host.Step();
        return (outcome, top - brim);
    }

    /// <summary>The fastest dropped ball's speed when the last attempt was judged.</summary>
    public float LastSpeed { get; private set; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
