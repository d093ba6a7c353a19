using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Rendering;

/// <summary>
/// The wind transition: a band of soft diagonal streaks blows across the screen, covers it completely at the
/// midpoint, then blows on and uncovers it. Drawn above everything. It only covers the screen: what changes
/// underneath (at the midpoint) is the caller's business.
/// </summary>
public sealed class ScreenTransition : IOverlayDrawer, IFrameSystem
{
    private const int StreakRows = 18;
    private const float SlopeDegrees = 18f;

    private readonly float[] _streakLength = new float[StreakRows];
    private readonly float[] _streakOffset = new float[StreakRows];
    private Action? _atMidpoint;
    private float _elapsed;
    private bool _midpointPassed;

    public ScreenTransition()
    {
        // Fixed streak pattern: the look stays the same from run to run and does not disturb Rand.
        var random = new Random(7);
        for (var i = 0; i < StreakRows; i++)
        {
            _streakLength[i] = 0.35f + (0.65f * (float)random.NextDouble());
            _streakOffset[i] = 0.15f * (float)random.NextDouble();
        }
    }

    /// <summary>The transition of the current loop.</summary>
    public static ScreenTransition? Current => GameLoop.Current?.GetService<ScreenTransition>();

    public int Order => OverlayDrawers.TransitionOrder;

    public RgbaColor Color { get; set; } = RgbaColor.FromHex("#F7F3E9");

    public bool IsPlaying { get; private set; }

    public float Duration { get; private set; } = 1f;

    /// <summary>The width of the streaky band as a fraction of the distance it sweeps.</summary>
    public float Size { get; private set; } = 0.3f;

    /// <summary>0 at the start, 1 at the end (and when idle).</summary>
    public float Progress => IsPlaying && Duration > 0f ? Math.Clamp(_elapsed / Duration, 0f, 1f) : 1f;

    /// <summary>The share of the screen covered right now, 1 at the midpoint.</summary>
    public float Coverage => IsPlaying ? CoverageAt(Progress, Size) : 0f;

    /// <summary>
    /// Starts the effect; <paramref name="atMidpoint"/> (optional) runs when the screen is fully covered.
    /// A play that interrupts another first runs that one's pending midpoint action.
    /// </summary>
    public void Play(Action? atMidpoint = null, float duration = 1f, float size = 0.3f)
    {
        if (IsPlaying && !_midpointPassed)
        {
            RunMidpoint();
        }

        _atMidpoint = atMidpoint;
        Duration = Math.Max(0f, duration);
        Size = Math.Clamp(size, 0.01f, 1f);
        _elapsed = 0f;
        _midpointPassed = false;
        IsPlaying = true;
        if (Duration == 0f)
        {
            RunMidpoint();
            IsPlaying = false;
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        _atMidpoint = null;
    }

    void IFrameSystem.Run(float deltaTime)
    {
        if (!IsPlaying)
        {
            return;
        }

        _elapsed += deltaTime;
        if (!_midpointPassed && _elapsed >= Duration * 0.5f)
        {
            RunMidpoint();
        }

        if (_elapsed >= Duration)
        {
            IsPlaying = false;
        }
    }

    /// <summary>
    /// How much of the sweep axis the solid part covers at a progress: the leading edge enters in the first
    /// half and has passed the far side (with its streaks) at the midpoint; the trailing edge follows in the second half.
    /// </summary>
    public static float CoverageAt(float progress, float size)
    {
        var (solidFrom, solidTo) = SolidSpan(progress, size);
        return Math.Clamp(Math.Min(solidTo, 1f) - Math.Max(solidFrom, 0f), 0f, 1f);
    }

    // Positions along the sweep axis normalised to the screen (0: first corner, 1: last corner).
    private static (float From, float To) SolidSpan(float progress, float size)
    {
        if (progress <= 0.5f)
        {
            var lead = -size + ((1f + (2f * size)) * Ease(progress * 2f));
            return (float.NegativeInfinity, lead);
        }

        var tail = -size + ((1f + (2f * size)) * Ease((progress - 0.5f) * 2f));
        return (tail, float.PositiveInfinity);
    }

    private static float Ease(float t) => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);

    public void Draw(IRenderBackend backend)
    {
        if (!IsPlaying)
        {
            return;
        }

        var w = backend.ScreenWidth;
        var h = backend.ScreenHeight;
        var angle = SlopeDegrees * (MathF.PI / 180f);

        // Sweep axis u points right and a little up the screen; v runs across it.
        var u = new Vector2(MathF.Cos(angle), -MathF.Sin(angle));
        var v = new Vector2(-u.Y, u.X);
        Span<Vector2> corners = [new(0, 0), new(w, 0), new(w, h), new(0, h)];
        float uMin = float.MaxValue, uMax = float.MinValue, vMin = float.MaxValue, vMax = float.MinValue;
        foreach (var c in corners)
        {
            var cu = Vector2.Dot(c, u);
            var cv = Vector2.Dot(c, v);
            uMin = Math.Min(uMin, cu);
            uMax = Math.Max(uMax, cu);
            vMin = Math.Min(vMin, cv);
            vMax = Math.Max(vMax, cv);
        }

        var span = uMax - uMin;
        var band = Size * span;
        var progress = Progress;
        var (from, to) = SolidSpan(progress, Size);
        var leading = progress <= 0.5f;
        var edge = uMin + ((leading ? to : from) * span);
        var solidA = leading ? uMin - band : edge;
        var solidB = leading ? edge : uMax + band;
        var color = Color;
        if (solidB > solidA)
        {
            Quad(backend, u, v, solidA, solidB, vMin, vMax, color, color, color, color);
        }

        // Streaks reach out from the solid edge, opaque at the edge and fading at their tips; neighbouring rows
        // overlap so no hard seam of the screen shows between them.
        var rowHeight = (vMax - vMin) / StreakRows;
        var clearColor = color.WithAlpha(0f);
        for (var i = 0; i < StreakRows; i++)
        {
            var length = band * _streakLength[i];
            var v0 = vMin + (rowHeight * (i - _streakOffset[i]));
            var v1 = v0 + (rowHeight * 1.3f);
            if (leading)
            {
                Quad(backend, u, v, edge, edge + length, v0, v1, color, clearColor, clearColor, color);
            }
            else
            {
                Quad(backend, u, v, edge - length, edge, v0, v1, clearColor, color, color, clearColor);
            }
        }
    }

    // A quad between two positions along u and two across v; colours at (a,v0), (b,v0), (b,v1), (a,v1).
    private static void Quad(IRenderBackend backend, Vector2 u, Vector2 v, float a, float b, float v0, float v1, RgbaColor c0, RgbaColor c1, RgbaColor c2, RgbaColor c3) =>
        backend.DrawQuad((u * a) + (v * v0), (u * b) + (v * v0), (u * b) + (v * v1), (u * a) + (v * v1), c0, c1, c2, c3);

    private void RunMidpoint()
    {
        _midpointPassed = true;
        var action = _atMidpoint;
        _atMidpoint = null;
        if (action == null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"The screen transition's midpoint action failed: {e}");
        }
    }
}
