/*
 * Drives an Animator frame by frame on a headless host and checks its states, poses, clip events
 * and log lines. Several tests call Build, which makes a small object tree and parses a controller
 * for it, then step the host and read the tree back. A step lasts 1/60 s, and the step that enters
 * a state leaves it at time 0, so expected values count the steps after entry. Other tests give
 * AnimatorController.Parse bad documents, or controller files from the output folder.
 */
using System.Numerics;
using Septet.Engine.Animation;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Engine.Rendering;
using Septet.Engine.UI;

namespace Septet.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Idle keys nothing but the icon's rotation, so what Pop did to the panel's position stays
    /// after Pop ends. Pop's position keys have two components and leave z to the scene. The
    /// unknown-path test replaces exact text in this string, so even a change of spacing in the
    /// localRotationZ curve breaks it.
    /// </summary>
    private const string Popup = """
        {
          "defaultState": "Idle",
          "triggers": ["pop"],
          "bools": { "open": false },
          "states": [
            { "name": "Idle", "length": 1, "loop": true,
              "curves": [ { "path": "Panel/Icon", "property": "localRotationZ",
                            "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } ],
              "events": [ { "time": 0.5, "function": "OnBeat", "argument": 2, "argumentType": "int" } ] },
            { "name": "Pop", "length": 0.5,
              "curves": [
                { "path": "Panel", "property": "localPosition",
                  "keys": [ { "time": 0, "value": [0, 0] }, { "time": 0.5, "value": [10, -20] } ] },
                { "path": "Panel/Icon", "property": "active",
                  "keys": [ { "time": 0, "value": false }, { "time": 0.25, "value": true } ] },
                { "path": "Panel/Icon", "property": "color",
                  "keys": [ { "time": 0, "value": "#FF000000" }, { "time": 0.5, "value": [1, 1, 1, 1] } ] } ],
              "events": [ { "time": 0, "function": "OnPopStart" }, { "time": 0.5, "function": "OnPopEnd", "argument": "done" } ] },
            { "name": "Open", "length": 0.25 }
          ],
          "transitions": [
            { "from": "Any", "to": "Pop", "trigger": "pop" },
            { "from": "Pop", "to": "Idle", "exitTime": 1 },
            { "from": "Idle", "to": "Open", "conditions": [ { "bool": "open", "value": true } ] },
            { "from": "Open", "to": "Idle", "conditions": [ { "bool": "open", "value": false } ] }
          ]
        }
        """;

    /// <summary>
    /// Tests take this apart by position, so adding or moving a member means changing each
    /// deconstruction, including those that discard values.
    /// </summary>
    private sealed record Rig(HeadlessHost Host, Animator Animator, EventLog Events, Transform Panel, Transform Icon, Swatch IconTint);

    /// <summary>
    /// Curve paths such as Panel/Icon start below the animator's own object, so the child names
    /// here must match the JSON. The EventLog sits on the same object as the animator, where clip
    /// events reach it.
    /// </summary>
    private static Rig Build(string json = Popup)
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Popup");
        var panel = new SceneObject("Panel").Transform;
        panel.SetParent(root.Transform, false);
        // A z other than 0 shows whether a two-component position key overwrites it.
        panel.LocalPosition = new Vector3(0f, 0f, 5f);
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(panel, false);
        var tint = icon.AddComponent<Swatch>();
        var events = root.AddComponent<EventLog>();
        var animator = root.AddComponent<Animator>();
        // Assigning the controller already selects the default state, before a step is run. The
        // second argument is the name quoted in errors and log lines.
        animator.Controller = AnimatorController.Parse(json, "test/popup");
        return new Rig(host, animator, events, panel, icon.Transform, tint);
    }

    [Fact]
    public void A_trigger_enters_its_state_which_plays_its_keys_on_children_and_leaves_at_its_exit_time()
    {
        var (host, animator, events, panel, icon, tint) = Build();
        Assert.Equal("Idle", animator.CurrentStateName);
        host.Step();
        animator.SetTrigger("pop");
        host.Step();

        // Entering applies the pose at time 0 and sends the events at time 0.
        Assert.True(animator.IsInState("Pop"));
        Assert.Equal(new Vector3(0f, 0f, 5f), panel.LocalPosition);
        Assert.False(icon.SceneObject.ActiveSelf);
        Assert.Equal(["pop start"], events.Calls);

        // Keys are absolute local positions, interpolated linearly; the unkeyed z stays; "active" steps.
        host.Step(12);
        // 12 steps are 0.2 s of a 0.5 s move, so the panel is 0.4 of the way to (10, -20), at (4,
        // -8).
        Assert.Equal(4f, panel.LocalPosition.X, 3);
        Assert.Equal(-8f, panel.LocalPosition.Y, 3);
        Assert.Equal(5f, panel.LocalPosition.Z);
        Assert.False(icon.SceneObject.ActiveSelf);
        host.Step(6);
        Assert.True(icon.SceneObject.ActiveSelf);
        // The last pair in #FF000000 is alpha, so the colour starts as fully transparent red. At
        // 0.3 s of 0.5 s, green and alpha have both gone 0.6 of the way from 0 to 1.
        Assert.Equal(0.6f, tint.Color.G, 3);
        Assert.Equal(0.6f, tint.Color.A, 3);

        // These steps bring Pop to 0.5 s, its full length. Its last keys must be applied and its
        // end event sent even though the exit time moves the animator to Idle at that same moment.
        host.Step(12);
        Assert.Equal(new Vector3(10f, -20f, 5f), panel.LocalPosition);
        Assert.Equal(RgbaColor.White, tint.Color);
        Assert.Equal(["pop start", "pop end done"], events.Calls);
        Assert.True(animator.IsInState("Idle"));

        // The trigger was used up by the transition.
        host.Step(30);
        Assert.True(animator.IsInState("Idle"));
    }

    /// <summary>
    /// Slide is 0.5 s long with an exit time of 3 lengths, so its motion ends at 0.5 s and it is
    /// left at 1.5 s.
    /// </summary>
    [Fact]
    public void A_finished_state_rests_without_rewriting_its_pose_until_a_parameter_or_an_exit_time_moves_it_on()
    {
        const string json = """
            {
              "defaultState": "Slide",
              "triggers": ["again"],
              "states": [
                { "name": "Slide", "length": 0.5,
                  "curves": [ { "path": "Panel", "property": "localPosition",
                                "keys": [ { "time": 0, "value": [0, 0] }, { "time": 0.5, "value": [10, 0] } ] } ] },
                { "name": "Back", "length": 0 }
              ],
              "transitions": [
                { "from": "Slide", "to": "Back", "exitTime": 3 },
                { "from": "Back", "to": "Slide", "trigger": "again" }
              ]
            }
            """;
        var (host, animator, _, panel, _, _) = Build(json);
        host.Advance(0.6f);
        Assert.Equal(10f, panel.LocalPosition.X, 3);
        // The version is compared because writing the same position again would not show in the
        // position itself.
        var resting = panel.Version;
        host.Step(20);
        Assert.Equal(resting, panel.Version);
        Assert.True(animator.IsInState("Slide"));

        // Time still counts while resting, so the exit time at three lengths is taken when due.
        host.Advance(0.6f);
        // 0.6 s, 20 steps and another 0.6 s add up to about 1.53 s, just past 1.5 s, so Back has
        // run for a few frames at most.
        Assert.True(animator.IsInState("Back"));
        Assert.InRange(animator.StateTime, 0f, 0.05f);

        host.Step(10);
        animator.SetTrigger("again");
        host.Step(2);
        Assert.True(animator.IsInState("Slide"));
        // One step after re-entry the slide is 1/60 s into 0.5 s, at about 0.33 of 10. A value
        // near 10 would mean the clip had not restarted.
        Assert.InRange(panel.LocalPosition.X, 0.1f, 2f);
    }

    [Fact]
    public void Bool_conditions_move_between_states_both_ways()
    {
        var (host, animator, _, _, _, _) = Build();
        host.Step();
        Assert.False(animator.GetBool("open"));

        animator.SetBool("open", true);
        host.Step();
        Assert.True(animator.IsInState("Open"));
        // Unlike a trigger, a bool keeps its value after the transition it allowed.
        Assert.True(animator.GetBool("open"));

        // No transition out of Open while the bool holds.
        host.Step(30);
        Assert.True(animator.IsInState("Open"));

        animator.SetBool("open", false);
        host.Step();
        Assert.True(animator.IsInState("Idle"));
    }

    /// <summary>
    /// The event at 0.5 s of the 1 s clip fires again in the second loop. StateTime does not wrap,
    /// so the log shows 0.50 and then 1.50.
    /// </summary>
    [Fact]
    public void Clip_events_call_the_named_method_with_their_argument_once_per_loop()
    {
        var (host, animator, events, _, icon, _) = Build();
        host.Step();
        host.Step(15);
        // 15 steps are 0.25 s, a quarter of the way from 0 to 90 degrees.
        Assert.Equal(22.5f, icon.LocalEulerAngles.Z, 2);

        host.Step(105);
        Assert.Equal(["beat 2 at 0.50", "beat 2 at 1.50"], events.Calls);
        Assert.Equal(2f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void Play_enters_a_state_at_once_and_reenabling_restarts_from_the_default_state()
    {
        var (host, animator, events, panel, _, _) = Build();
        host.Step();
        // No step runs before the next two checks, so the state change and the event at time 0
        // must both happen inside Play.
        animator.Play("Pop");
        Assert.True(animator.IsInState("Pop"));
        Assert.Equal(["pop start"], events.Calls);
        host.Step(15);
        Assert.Equal(5f, panel.LocalPosition.X, 3);

        animator.SceneObject.SetActive(false);
        host.Step(5);
        animator.SceneObject.SetActive(true);
        host.Step();
        Assert.True(animator.IsInState("Idle"));
        // Pop was interrupted with the panel at 5. Idle has no curve for the panel, and restarting
        // does not restore an earlier pose.
        Assert.Equal(5f, panel.LocalPosition.X, 3);
    }

    [Fact]
    public void Unknown_parameters_states_and_paths_are_logged_with_the_controller_name_and_ignored()
    {
        // Points Idle's rotation curve at a child that does not exist. If the text to replace no
        // longer matched, the JSON would pass through unchanged and the Panel/Gone check below
        // would fail.
        var json = Popup.Replace("\"path\": \"Panel/Icon\", \"property\": \"localRotationZ\"", "\"path\": \"Panel/Gone\", \"property\": \"localRotationZ\"", StringComparison.Ordinal);
        var (host, animator, _, _, _, _) = Build(json);
        Log.Clear();
        host.Step();

        animator.SetTrigger("nope");
        // Here the name exists but is of the wrong kind: open is a bool. GetBool("pop") below is
        // the reverse case, and both are reported as missing.
        animator.ResetTrigger("open");
        animator.SetBool("shut", true);
        Assert.False(animator.GetBool("pop"));
        animator.Play("Gone");
        host.Step(70);

        Assert.True(Log.Contains("test/popup has no trigger 'nope'"));
        Assert.True(Log.Contains("test/popup has no trigger 'open'"));
        Assert.True(Log.Contains("test/popup has no bool 'shut'"));
        Assert.True(Log.Contains("test/popup has no bool 'pop'"));
        Assert.True(Log.Contains("test/popup has no state 'Gone'"));
        Assert.True(Log.Contains("animates 'Panel/Gone'"));
        Assert.True(animator.IsInState("Idle"));
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each row pairs one mistake with a fragment of its message; rows starting at $ leave the
    /// source name to the StartsWith check. The misspelt lenght is itself the mistake under test.
    /// Two keys both at 0.5 are rejected, so equal times do not count as increasing.
    /// </summary>
    [Theory]
    [InlineData("{", "test/bad: not valid JSON")]
    [InlineData("""{ "states": [] }""", "test/bad: $.states: at least one state")]
    [InlineData("""{ "triggers": ["a"] }""", "test/bad: $: missing 'states'")]
    [InlineData("""{ "states": [ { "name": "A", "lenght": 1 } ] }""", "test/bad: $.states[0].lenght: unknown key")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1 }, { "name": "A", "length": 1 } ] }""", "$.states[1].name: a second state named 'A'")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1, "curves": [ { "property": "size", "keys": [] } ] } ] }""", "$.states[0].curves[0].property: unknown property 'size'")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1, "curves": [ { "property": "alpha", "keys": [ { "time": 0.5, "value": 1 }, { "time": 0.5, "value": 0 } ] } ] } ] }""", "$.states[0].curves[0].keys[1].time: key times must increase")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1, "curves": [ { "property": "localPosition", "keys": [ { "time": 0, "value": 3 } ] } ] } ] }""", "$.states[0].curves[0].keys[0].value: expected [x, y] or [x, y, z], got the number 3")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1, "curves": [ { "property": "localScale", "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": [1, 2] } ] } ] } ] }""", "$.states[0].curves[0].keys[1].value: expected 1 components")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1, "curves": [ { "property": "color", "keys": [ { "time": 0, "value": "red" } ] } ] } ] }""", "$.states[0].curves[0].keys[0].value: 'red' is not a colour")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1, "events": [ { "time": 2, "function": "F" } ] } ] }""", "$.states[0].events[0].time: 2 s is past the clip length")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1 } ], "transitions": [ { "from": "Any", "to": "A", "trigger": "go" } ] }""", "$.transitions[0].trigger: 'go' is not a declared trigger")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1 } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] }""", "$.transitions[0].to: no state named 'B'")]
    [InlineData("""{ "bools": { "b": 1 }, "states": [ { "name": "A", "length": 1 } ] }""", "$.bools.b: expected true or false")]
    [InlineData("""{ "states": [ { "name": "A", "length": 1 } ], "transitions": [ { "from": "A", "to": "A" } ] }""", "$.transitions[0]: a transition needs a condition or an exit time")]
    [InlineData("""{ "defaultState": "Z", "states": [ { "name": "A", "length": 1 } ] }""", "$.defaultState: no state named 'Z'")]
    public void Bad_documents_are_rejected_naming_the_source_and_the_json_path(string json, string message)
    {
        var e = Assert.Throws<AnimatorControllerFormatException>(() => AnimatorController.Parse(json, "test/bad"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("test/bad: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_panel_controller_pops_in_and_out_on_its_triggers()
    {
        var host = new HeadlessHost();
        var panel = new SceneObject("Panel");
        var tint = panel.AddComponent<Swatch>();
        var animator = panel.AddComponent<Animator>();
        // The file is read from the test output folder, so the build must copy it there. The
        // scales and alphas asserted below come from its keys, and editing them can break this
        // test.
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "anim", "ui", "panel_show.json");
        animator.Controller = AnimatorController.Parse(File.ReadAllText(path), "anim/ui/panel_show");

        host.Step();
        Assert.True(animator.IsInState("Show"));
        Assert.Equal(new Vector3(0.8f), panel.Transform.LocalScale);
        Assert.Equal(0f, tint.Color.A);
        // At 0.2 s the scale has overshot to 1.05, and six steps later, at 0.3 s, it has settled
        // at 1.
        host.Step(12);
        Assert.Equal(1.05f, panel.Transform.LocalScale.X, 3);
        host.Step(6);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.Equal(1f, tint.Color.A);

        animator.SetTrigger("hide");
        // One step enters Hide and the other 18 play 0.3 s of it.
        host.Step(19);
        Assert.True(animator.IsInState("Hide"));
        Assert.Equal(0.8f, panel.Transform.LocalScale.X, 5);
        Assert.Equal(0f, tint.Color.A, 5);

        animator.SetTrigger("show");
        host.Step(19);
        Assert.True(animator.IsInState("Show"));
        Assert.Equal(1f, tint.Color.A);
    }

    /// <summary>
    /// With a CanvasGroup on the object, the alpha curve drives the group and leaves the image's
    /// own colour alone. In the previous test there was no group, and the same controller changed
    /// the Swatch's alpha.
    /// </summary>
    [Fact]
    public void An_alpha_curve_fades_the_canvas_group_of_an_interface_panel()
    {
        var host = new HeadlessHost();
        var panel = new SceneObject("Panel");
        var image = panel.AddComponent<Image>();
        var group = panel.AddComponent<CanvasGroup>();
        var animator = panel.AddComponent<Animator>();
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "anim", "ui", "panel_show.json");
        animator.Controller = AnimatorController.Parse(File.ReadAllText(path), "anim/ui/panel_show");

        // One step enters Show and nine play 0.15 s, half of the 0.3 s fade.
        host.Step(10);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void Every_controller_asset_parses()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "assets", "anim");
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories);
        // Without this check an empty folder would pass, as the loop would have nothing to parse.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var controller = AnimatorController.Parse(File.ReadAllText(file), Path.GetRelativePath(root, file));
            Assert.NotEmpty(controller.States);
        }
    }
}
