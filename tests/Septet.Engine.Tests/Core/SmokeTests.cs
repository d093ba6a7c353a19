/*
 * Steps a headless host three frames and checks the clock's frame count and that an unparented
 * object is a root.
 */
using Septet.Engine.Core;
using Septet.Engine.Hosting;

namespace Septet.Engine.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void A_headless_host_runs_frames()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("a");
        host.Step(3);
        Assert.Equal(3, host.Loop.Clock.Frame);
        Assert.Contains(obj, host.Loop.Roots);
    }
}
