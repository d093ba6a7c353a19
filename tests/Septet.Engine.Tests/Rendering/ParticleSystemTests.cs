/*
 * Checks particle emission, lifetime, motion and drawing. Tests either step the host, which
 * advances the system and draws its particles as rectangles, or call Simulate or Emit and read the
 * particles directly. Confetti supplies a seeded system with a burst of 40 and lifetimes from 0.5
 * to 1 second, which tests then adjust before calling Play.
 */
using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Rendering;

namespace Septet.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Confetti(RenderTestScene scene)
    {
        // A fixed seed makes the random draws repeat from run to run.
        Rand.Seed(3);
        var ps = new SceneObject("confetti").AddComponent<ParticleSystem>();
        ps.BurstCount = 40;
        ps.MinLifetime = 0.5f;
        ps.MaxLifetime = 1f;
        ps.Colors = [RgbaColor.FromHex("#E63946"), RgbaColor.FromHex("#FFB703")];
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetimes_and_then_the_system_is_finished()
    {
        var scene = new RenderTestScene();
        var ps = Confetti(scene);
        ps.Play();
        Assert.Equal(40, ps.ParticleCount);

        scene.Host.Step();
        Assert.Equal(40, scene.Backend.Of("rect").Count());
        // Alpha is set to 1 before the lookup, so a particle's fade cannot stop its colour from
        // matching the palette.
        Assert.All(scene.Backend.Of("rect"), c => Assert.Contains(c.Color.WithAlpha(1f), ps.Colors));

        // One frame plus 0.45 s stays below the shortest lifetime of 0.5 s, so all 40 must remain;
        // another 0.6 s passes the longest, 1 s.
        scene.Host.Advance(0.45f);
        Assert.Equal(40, ps.ParticleCount);
        scene.Host.Advance(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        scene.Host.Step();
        Assert.Empty(scene.Backend.Of("rect"));
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_the_capacity_caps_emission()
    {
        var scene = new RenderTestScene();
        var ps = Confetti(scene);
        ps.MaxParticles = 25;
        // Zero speed leaves gravity as the only source of motion, so y must drop while x stays at
        // 0.
        ps.MinSpeed = 0f;
        ps.MaxSpeed = 0f;
        ps.Play();
        Assert.Equal(25, ps.ParticleCount);

        ps.Simulate(0.2f);
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Y < 0f);
            Assert.Equal(0f, p.Position.X, 4);
        }
    }

    [Fact]
    public void A_steady_rate_emits_for_the_duration_and_stop_ends_emission()
    {
        var scene = new RenderTestScene();
        var ps = Confetti(scene);
        ps.BurstCount = 0;
        ps.EmissionRate = 50f;
        ps.Duration = 0.2f;
        // Lifetimes of 5 s outlast the whole test, so the count changes only through emission or
        // clearing.
        ps.MinLifetime = ps.MaxLifetime = 5f;
        ps.Play();

        scene.Host.Advance(0.5f);
        // 50 per second for 0.2 s makes 10 particles; the range accepts one fewer because emission
        // is added up frame by frame.
        Assert.InRange(ps.ParticleCount, 9, 10);
        Assert.False(ps.IsPlaying);

        // Looping carries emission past the 0.2 s duration, so it is Stop that must end it here.
        ps.Looping = true;
        ps.Play();
        scene.Host.Advance(0.3f);
        ps.Stop();
        var count = ps.ParticleCount;
        scene.Host.Advance(0.3f);
        Assert.Equal(count, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Emission_follows_the_cone_around_the_direction()
    {
        _ = new RenderTestScene();
        Rand.Seed(1);
        var ps = new SceneObject("fx").AddComponent<ParticleSystem>();
        ps.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        ps.Direction = Vector2.UnitX;
        ps.SpreadAngle = 20f;
        ps.Emit(30);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(new Vector2(1f, 1f), p.Position);
            var angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180f / MathF.PI;
            // The spread is the full angle of the cone, so 20 degrees allows 10 either side of the
            // direction; the extra 0.01 absorbs rounding.
            Assert.InRange(angle, -10.01f, 10.01f);
        }
    }
}
