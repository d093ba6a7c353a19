using System.Numerics;
using Septet.Engine.Core;

namespace Septet.Engine.Rendering;

/// <summary>
/// A simple emitter: bursts and a steady rate of particles thrown from the object's world position within a
/// cone, falling under gravity with drag, spinning, fading out; drawn as small rectangles (confetti) or as a
/// sprite. Particles live in a fixed array sized by <see cref="MaxParticles"/>, so a running system allocates nothing.
/// </summary>
public class ParticleSystem : Renderer
{
    public const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[128];
    private int _alive;
    private float _time;
    private float _emitCarry;

    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            Array.Resize(ref _particles, value);
            _alive = Math.Min(_alive, value);
        }
    }

    /// <summary>Particles emitted at once by <see cref="Play"/> (and at each loop of a looping system).</summary>
    public int BurstCount { get; set; } = 30;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds a play lasts (the emitting part; live particles finish their lives after it).</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnAwake { get; set; }

    public float MinLifetime { get; set; } = 1f;

    public float MaxLifetime { get; set; } = 2f;

    public float MinSpeed { get; set; } = 2f;

    public float MaxSpeed { get; set; } = 5f;

    /// <summary>Side length in world units (the height when <see cref="AspectRatio"/> is not 1).</summary>
    public float MinSize { get; set; } = 0.1f;

    public float MaxSize { get; set; } = 0.2f;

    /// <summary>Width over height of each particle.</summary>
    public float AspectRatio { get; set; } = 1f;

    /// <summary>Degrees per second, chosen per particle in this range.</summary>
    public float MinSpin { get; set; }

    public float MaxSpin { get; set; }

    /// <summary>Multiplies the downward pull of 9.81 units/s².</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>The fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>The middle of the emission cone in the object's local space.</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;

    /// <summary>The full width of the emission cone in degrees (360: all around).</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Each particle takes one of these colours at random.</summary>
    public RgbaColor[] Colors { get; set; } = [RgbaColor.White];

    /// <summary>Fades the alpha over the last part of each life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Drawn for each particle when set; otherwise a filled rectangle.</summary>
    public Sprite? Sprite { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || _alive > 0;

    public int ParticleCount => _alive;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Starts a play from its beginning and emits the burst.</summary>
    public void Play()
    {
        IsPlaying = true;
        _time = 0f;
        _emitCarry = 0f;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits particles now (as many as fit).</summary>
    public void Emit(int count)
    {
        if (SceneObject == null)
        {
            return;
        }

        var m = Transform.LocalToWorld;
        var origin = new Vector2(m.M41, m.M42);
        var dir = Vector2.TransformNormal(Direction, new Matrix3x2(m.M11, m.M12, m.M21, m.M22, 0f, 0f));
        var baseAngle = dir.LengthSquared() > 0f ? MathF.Atan2(dir.Y, dir.X) : MathF.PI / 2f;
        var half = Math.Clamp(SpreadAngle, 0f, 360f) * (MathF.PI / 360f);
        var colors = Colors;
        for (var i = 0; i < count && _alive < _particles.Length; i++)
        {
            var angle = baseAngle + Rand.Range(-half, half);
            var speed = Rand.Range(MinSpeed, MaxSpeed);
            _particles[_alive++] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = Math.Max(1e-3f, Rand.Range(MinLifetime, MaxLifetime)),
                Size = Rand.Range(MinSize, MaxSize),
                Rotation = Rand.Range(0f, 360f),
                Spin = Rand.Range(MinSpin, MaxSpin),
                Color = colors.Length == 0 ? RgbaColor.White : colors[Rand.Range(0, colors.Length)],
            };
        }
    }

    /// <summary>Advances every particle and the emitter by dt seconds (the loop does this each frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        var g = Gravity * GravityScale * dt;
        var keep = Math.Max(0f, 1f - (Drag * dt));
        for (var i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }

            p.Velocity.Y -= g;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }

        if (!IsPlaying)
        {
            return;
        }

        var before = _time;
        _time += dt;
        if (EmissionRate > 0f)
        {
            var emitFor = Math.Max(0f, Math.Min(_time, Duration) - before);
            _emitCarry += emitFor * EmissionRate;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            Emit(n);
        }

        if (_time >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                _time -= Duration;
                Emit(BurstCount);
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    protected internal override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    protected internal override void Draw(IRenderBackend backend, in RenderView view)
    {
        if (_alive == 0)
        {
            return;
        }

        var sprite = Sprite;
        if (sprite != null)
        {
            backend.PrepareSprite(sprite);
        }

        var ppu = view.PixelsPerUnit;
        for (var i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _particles[i];
            var color = p.Color;
            if (FadeOut)
            {
                var left = 1f - (p.Age / p.Lifetime);
                color = color.WithAlpha(color.A * Math.Clamp(left / 0.3f, 0f, 1f));
            }

            var h = p.Size * ppu;
            var w = h * AspectRatio;
            var at = view.ToScreen(p.Position);
            var rect = new RectF(at.X, at.Y, w, h);
            var origin = new Vector2(w * 0.5f, h * 0.5f);
            if (sprite != null)
            {
                backend.DrawTexture(sprite.Texture, sprite.TextureRect, rect, origin, -p.Rotation, color);
            }
            else
            {
                backend.DrawRectangle(rect, origin, -p.Rotation, color);
            }
        }
    }
}
