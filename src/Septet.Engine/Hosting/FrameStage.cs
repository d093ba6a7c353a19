namespace Septet.Engine.Hosting;

/// <summary>The places in a frame where engine systems run.</summary>
public enum FrameStage
{
    /// <summary>Once per fixed step, after FixedUpdate: the physics step and its contact callbacks.</summary>
    FixedStep,

    /// <summary>Pointer and keyboard routing, before Update.</summary>
    Input,

    /// <summary>After timed sequences: tweens and animators.</summary>
    Animation,

    /// <summary>After deferred destruction: drawing.</summary>
    Render,

    /// <summary>After deferred destruction, before drawing: where drawn poses are placed between physics steps.</summary>
    BeforeRender,
}
