/*
 * Builds a small game around one AdsManager and gives tests the handles to drive and observe it.
 * The constructor fills the static settings and services first, then adds the optional overlay and
 * the manager, and steps frames so that they start. Because GameServices.Current and
 * AdBuildSettings.Current are shared by the whole process, two rigs alive at once would overwrite
 * each other's services. StepUntil and Settle alternate between waiting for the network's threads
 * and stepping the host, since finished background work takes effect only in a frame.
 */
using Septet.Ads;
using Septet.Engine.Core;
using Septet.Engine.Hosting;
using Septet.Platform;

namespace Septet.Tests.Ads;

/// <summary>A headless game with the ad controller, the countdown overlay and recording doors.</summary>
internal sealed class AdsRig : IDisposable
{
    /// <summary>
    /// The prefix and suffix take 4 characters each, so the key comes out at exactly SdkKeyLength.
    /// The four ids differ, which lets a recorded call show which one was used.
    /// </summary>
    public static readonly AdBuildSettings TestSettings = new(
        "Key_" + new string('k', AdBuildSettings.SdkKeyLength - 8) + "_end",
        "00000000000000a1",
        "00000000000000b2",
        "00000000000000c3",
        "00000000000000d4");

    /// <summary>
    /// Without an sdk a FakeAdSdk is used. Passing false for initialise leaves its initialised
    /// event unraised; with any other SDK the flag has no effect.
    /// </summary>
    public AdsRig(IAdSdk? sdk = null, bool overlay = true, bool initialise = true)
    {
        Log.Clear();
        Host = new HeadlessHost();
        Sdk = sdk ?? new FakeAdSdk();
        Services = new GameServices { Analytics = Analytics, Reachability = Reachability, Lifecycle = Lifecycle, AdSdk = Sdk };
        // Both statics are set before the manager is created, so it finds this rig's services and
        // settings as it starts.
        GameServices.Current = Services;
        AdBuildSettings.Current = TestSettings;
        if (overlay)
        {
            var o = new SceneObject("AdsInTime");
            Overlay = o.AddComponent<AdsInTime>();
            var container = new SceneObject("Container");
            container.Transform.SetParent(o.Transform, false);
            Overlay.Container = container;
        }

        Manager = new SceneObject("AdsManager").AddComponent<AdsManager>();
        // The manager gets a frame to start before the fake reports that it is initialised, and a
        // second frame lets the queued handler run.
        Host.Step();
        if (initialise && Sdk is FakeAdSdk fake)
        {
            fake.RaiseInitialized();
            Host.Step();
        }
    }

    public HeadlessHost Host { get; }

    public IAdSdk Sdk { get; }

    /// <summary>
    /// Throws InvalidCastException when the rig was built on another SDK; Local has the same rule
    /// for the network.
    /// </summary>
    public FakeAdSdk Fake => (FakeAdSdk)Sdk;

    public LocalAdNetwork Local => (LocalAdNetwork)Sdk;

    public MemoryAnalytics Analytics { get; } = new();

    public SimulatedReachability Reachability { get; } = new(true);

    public AppLifecycle Lifecycle { get; } = new();

    public GameServices Services { get; }

    public AdsManager Manager { get; }

    public AdsInTime? Overlay { get; }

    /// <summary>Steps frames until the condition holds, waiting for the network's threads between frames.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        // The limit is in real time, not host time, because the work waited for runs on real
        // threads. A condition that already holds steps no frame.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Timed out waiting for {what}.");
            if (Sdk is LocalAdNetwork local)
            {
                // The result is ignored here: if the network is still busy, the loop simply tries
                // again until the deadline.
                local.WaitForIdle(TimeSpan.FromSeconds(1));
            }
            else
            {
                Thread.Yield();
            }

            Host.Step();
        }
    }

    /// <summary>Lets the network finish what it started and the controller drain it.</summary>
    public void Settle()
    {
        // Several rounds are needed because a drained event can start another load, whose result
        // takes a further wait and frame.
        for (var i = 0; i < 4; i++)
        {
            if (Sdk is LocalAdNetwork local)
            {
                Assert.True(local.WaitForIdle(TimeSpan.FromSeconds(10)), "The ad network did not go idle.");
            }

            Host.Step();
        }
    }

    public void Dispose()
    {
        // The manager is destroyed, and given a frame to go, before the SDK it uses is disposed.
        SceneObject.Destroy(Manager.SceneObject);
        Host.Step();
        (Sdk as IDisposable)?.Dispose();
        // Puts the static settings back in case a test replaced them.
        AdBuildSettings.Current = TestSettings;
    }
}
