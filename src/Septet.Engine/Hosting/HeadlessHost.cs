namespace Septet.Engine.Hosting;

/// <summary>Runs the engine without a window at a fixed frame time (tests, tools, --headless).</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Loop = new GameLoop();
        EngineSystems.Install(Loop, Options);
    }

    public GameLoop Loop { get; }

    public EngineOptions Options { get; }

    public float FrameTime { get; set; } = DefaultFrameTime;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Tick(FrameTime);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(float seconds)
    {
        var end = Loop.Clock.Now + seconds - 1e-6;
        while (Loop.Clock.Now < end)
        {
            Loop.Tick(FrameTime);
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var end = Loop.Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Loop.Clock.Now >= end)
            {
                return false;
            }

            Loop.Tick(FrameTime);
        }

        return true;
    }

    public bool LoadScene(string name)
    {
        Loop.MakeCurrent();
        return Loop.Scenes.LoadNow(name);
    }
}
