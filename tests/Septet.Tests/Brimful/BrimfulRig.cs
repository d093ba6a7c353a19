/*
 * Loads a Brimful level through the shell and gives tests short ways to press its buttons and read
 * its state. The constructor enters the mode before loading the level, and Press then taps a
 * button where it stands. Play runs a whole list of timed presses, stepping the host between them,
 * and leaves the verdict after the last press for the caller to await.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Septet.Engine.Core;
using Septet.Engine.Testing;
using Septet.Modes.Brimful;
using Septet.Shell;
using Septet.Tests.Quench;
using Septet.Tests.Shell;

namespace Septet.Tests.Brimful;

/// <summary>The real main scene with the Brimful levels; presses go through the pointer onto the buttons.</summary>
internal sealed class BrimfulRig
{
    public BrimfulRig(int level = 0)
    {
        Shell = new ShellRig(fixtureLevels: false);
        Input = new InputScript(Shell.Host);
        Shell.Play(GameMode.Brimful);
        Shell.Load(level);
    }

    public ShellRig Shell { get; }

    public InputScript Input { get; }

    /// <summary>
    /// Looked up on each read, so after another load it gives the new level; a reference kept by a
    /// caller would still be the old one.
    /// </summary>
    public FillFitLevel Level => Shell.Menu.LevelObject?.GetComponent<FillFitLevel>() ?? throw new InvalidOperationException("No Brimful level on screen.");

    public PoolManager Pool => PoolManager.Instance ?? throw new InvalidOperationException("No ball pool.");

    public int Completions => Shell.Analytics.Count("level_complete");

    /// <summary>A level's authoring record: its buttons and stored solution.</summary>
    public static JsonNode Authoring(int level) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(QuenchRig.RepositoryRoot, "src", "Septet.LevelForge", "authoring", "brimful", $"{level}.json")))!;

    public BallButton Button(int i) => Level.SceneObject.Transform.Find("Button" + i)!.SceneObject.GetComponent<BallButton>()!;

    public void Press(int button)
    {
        var p = Button(button).Transform.Position;
        Input.Tap(new Vector2(p.X, p.Y));
    }

    public SceneObject Shown(string child) => Level.SceneObject.Transform.Find(child)!.SceneObject;

    /// <summary>Plays stored presses at <paramref name="cadence"/> × their times; false if the attempt failed on the way.</summary>
    public bool Play(JsonArray presses, float cadence)
    {
        // Press times count from this moment, not from the press before: a stored time of 2 at
        // cadence 1.4 falls 2.8 s after the start.
        var start = Time.TimeSinceStart;
        foreach (var press in presses)
        {
            var at = press!["at"]!.GetValue<float>() * cadence;
            // Time moves in whole frames, so a press lands on the first frame at or past its time.
            while (Time.TimeSinceStart - start < at)
            {
                Shell.Host.Step();
            }

            // Checked before each press, so a failure after the last one still returns true.
            if (Level.IsFail)
            {
                return false;
            }

            Press(press["button"]!.GetValue<int>());
        }

        return true;
    }
}
