using System.Numerics;
using Septet.Engine.Core;
using Septet.Engine.Input;
using Septet.Engine.Testing;
using Septet.Shell;

namespace Septet.FaultTests;

/// <summary>
/// A seeded random player on the real menu: taps, drags and keys anywhere, over a mode's levels, for a
/// stretch of simulated time. Nothing may log an error, and after each stretch of play the level must
/// still answer: left alone it settles, and back returns to the grid.
/// </summary>
public static class RandomPlay
{
    private static readonly Key[] Keys = [Key.Space, Key.Escape, Key.A, Key.D];

    public sealed record Figures(GameMode Mode, double SimulatedSeconds, long Actions, int LevelsStarted, int Completions, int Stuck);

    public static Figures Run(FaultMode mode, double seconds, int seed, TextWriter log)
    {
        using var rig = new GameRig(seed);
        var random = new Random(seed);
        var record = DataManager.GetGame(mode.Game)!;
        var levels = mode.LevelFiles(Path.Combine(AppContext.BaseDirectory, "assets")).Length;
        var errors = Log.ErrorCount;
        long actions = 0;
        var started = 0;
        var completions = 0;
        var stuck = 0;
        var screens = 0;
        var elapsed = 0.0;
        while (elapsed < seconds)
        {
            // Any shipped level, as if the player had got that far.
            rig.EnsureMenu();
            record = DataManager.GetGame(mode.Game)!;
            record.CurrentLevel = random.Next(0, Math.Max(1, levels));
            rig.Menu.OnSelectGame(mode.Game);
            rig.Host.Advance(0.6f);
            started++;
            var stretch = random.Next(5, 30);
            for (var f = 0; f < stretch * 60 && elapsed < seconds; f++, elapsed += 1.0 / 60)
            {
                actions += Act(rig, random);
                if (rig.EnsureMenu())
                {
                    screens++;
                }

                if (rig.Menu.LevelDone)
                {
                    completions++;
                    rig.Menu.OnClickNextLevel();
                    rig.Host.Advance(0.6f);
                }
                else if (rig.Menu.LevelObject == null && !rig.Menu.LoadPending)
                {
                    // Esc or a tap left the level: pick the mode again.
                    rig.Menu.OnSelectGame(mode.Game);
                    rig.Host.Advance(0.6f);
                    started++;
                }
            }

            // Left alone, the level settles; then back must take the player to the grid.
            Release(rig);
            rig.Host.Advance(5f);
            rig.EnsureMenu();
            if (rig.Menu.LevelObject != null)
            {
                rig.Menu.OnClickBackFromGameplay();
                rig.Host.Step();
                if (rig.Menu.LevelObject != null || rig.Menu.LoadPending)
                {
                    stuck++;
                }
            }

            if (Log.ErrorCount != errors)
            {
                var last = Log.Lines.Where(l => l.Level == LogLevel.Error).TakeLast(2).Select(l => l.Message);
                throw new InvalidOperationException($"{mode.Game}: random play logged an error after {elapsed:F0} s: {string.Join(" | ", last)}");
            }
        }

        log.WriteLine($"random play {mode.Game}: {elapsed:F0} simulated s, {actions} actions, {started} level starts, {completions} completions, {screens} visits to a mode screen, {stuck} stuck");
        return new Figures(mode.Game, elapsed, actions, started, completions, stuck);
    }

    private static int Act(GameRig rig, Random random)
    {
        var input = rig.Input;
        input.BeginFrame();
        var acted = 0;
        var roll = random.Next(100);
        if (roll < 8)
        {
            input.SetPointer(new Vector2(random.Next(0, 540), random.Next(0, 960)), true);
            acted = 1;
        }
        else if (roll < 30 && input.PointerHeld)
        {
            // Drags wander from where the pointer is.
            var p = input.PointerPosition + new Vector2(random.Next(-40, 41), random.Next(-40, 41));
            input.SetPointer(Vector2.Clamp(p, Vector2.Zero, new Vector2(539, 959)), true);
        }
        else if (roll < 40 && input.PointerHeld)
        {
            input.SetPointer(input.PointerPosition, false);
            acted = 1;
        }
        else if (roll == 99)
        {
            var key = Keys[random.Next(Keys.Length)];
            input.SetKey(key, true);
            rig.Host.Step();
            input.BeginFrame();
            input.SetKey(key, false);
            acted = 1;
        }

        rig.Host.Step();
        return acted;
    }

    private static void Release(GameRig rig)
    {
        var input = rig.Input;
        input.BeginFrame();
        input.SetPointer(input.PointerPosition, false);
        rig.Host.Step();
        _ = UiScript.InputOf(rig.Host);
    }
}
