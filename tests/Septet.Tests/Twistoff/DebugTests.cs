/*
 * Replays the stored solution of one level through real taps and prints the selection, the cover
 * over the target hole and the state of each piece after every move. It asserts nothing, so it
 * fails only when something throws, for example when Settle runs out of frames.
 */
using Septet.Engine.Physics;
using Septet.Modes.Twistoff;
namespace Septet.Tests.Twistoff;
public class DebugTests
{
    [Theory]
    [InlineData(10)]
    public void Dbg(int n)
    {
        var rig = new TwistoffRig();
        rig.Load(n);
        var doc = TwistoffRig.Authoring(n);
        var steps = doc["solution"]!.AsArray();
        var lvl = rig.Level;
        // A copy, because pieces leave TotalJisaw during the replay and would otherwise drop out
        // of the trace.
        var all = lvl.TotalJisaw.ToList();
        for (var i = 0; i < steps.Count; i++)
        {
            rig.Tap(TwistoffRig.Point(steps[i]!["tapFrom"]));
            System.Console.WriteLine($"DBG sel {lvl.CacheScrew?.SceneObject.Name}");
            var to = TwistoffRig.Point(steps[i]!["tapTo"]);
            // Queried before the second tap, so it shows what lies at the target before the screw
            // sets off.
            System.Console.WriteLine($"DBG cover at {to}: {Physics2D.OverlapCircle(to, 0.14f, 64)?.SceneObject.Name}");
            rig.Tap(to);
            System.Console.WriteLine($"DBG moving {!lvl.CanClick}");
            rig.Settle();
            System.Console.WriteLine($"DBG move {i} {steps[i]!["from"]}->{steps[i]!["to"]} expect gone {steps[i]!["gone"]}");
            foreach (var p in all)
            {
                var rb = p.SceneObject.GetComponent<Rigidbody2D>()!;
                System.Console.WriteLine($"DBG   {p.SceneObject.Name} active {p.SceneObject.ActiveSelf} {rb.BodyType} pos {rb.Position} rot {rb.Rotation:F1} hinges {string.Join(",", p.SceneObject.GetComponents<HingeJoint2D>().Select(h => $"{h.ConnectedAnchor}:{h.IsActive}:{h.IsDestroyed}"))}");
            }
        }
    }
}
