/*
 * Runs the character viewer scene headlessly for 3600 frames and records, per viewer, the distinct
 * animation names it reports. Afterwards the shared log must hold no warning or error about this
 * scene, and each viewer must have shown as many names as it has animations.
 */
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Viewer;

namespace Septet.Tests.Viewer;

public class CharactersSceneTests
{
    [Fact]
    public void The_character_viewer_runs_a_minute_of_game_time_cleanly_and_shows_every_animation()
    {
        // Touching a type of the viewer's assembly makes sure the assembly is loaded before the
        // scene is asked for.
        _ = typeof(Program).Assembly;
        var host = new HeadlessHost();
        Assert.True(host.LoadScene("Characters"));
        var viewers = new List<CharacterViewer>();
        foreach (var root in host.Loop.Roots)
        {
            if (root.GetComponent<CharacterViewer>() is { } v)
            {
                viewers.Add(v);
            }
        }

        Assert.Equal(8, viewers.Count);
        // There is one set per viewer, matched by index, so a name shown repeatedly counts once.
        var seen = viewers.Select(_ => new HashSet<string>()).ToArray();
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            for (var i = 0; i < viewers.Count; i++)
            {
                seen[i].Add(viewers[i].Showing);
            }
        }

        // Other tests share the log, so only lines about this scene's objects and the rigs count here.
        var problems = Log.Lines
            .Where(l => l.Level != LogLevel.Info)
            .Select(l => l.Message)
            .Where(m => m.Contains("skeletons/", StringComparison.Ordinal) || m.Contains(" facing ", StringComparison.Ordinal) || m.Contains(nameof(CharacterViewer), StringComparison.Ordinal))
            .ToList();
        Assert.Empty(problems);
        for (var i = 0; i < viewers.Count; i++)
        {
            // Only the counts are compared; a viewer that skipped one animation would end one
            // short.
            Assert.Equal(viewers[i].Animations.Count, seen[i].Count);
        }
    }
}
