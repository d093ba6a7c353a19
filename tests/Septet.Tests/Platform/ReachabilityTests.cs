/*
 * Checks how the game decides whether it is online. SimulatedReachability and a counting or
 * throwing delegate replace the real network, so each answer is known beforehand.
 */
using Septet.Platform;

namespace Septet.Tests.Platform;

public sealed class ReachabilityTests
{
    [Fact]
    public void The_offline_switch_overrides_the_real_state_and_the_developer_toggle_flips_it()
    {
        var real = new SimulatedReachability(true);
        var services = new GameServices { Reachability = new ReachabilitySwitch(real, forcedOffline: true) };
        Assert.False(services.Reachability.IsReachable);

        Assert.True(services.ToggleOffline());
        Assert.True(services.Reachability.IsReachable);
        // Once toggled, the switch passes the real state through, so a change in the underlying
        // object shows at once.
        real.IsReachable = false;
        Assert.False(services.Reachability.IsReachable);

        Assert.False(new GameServices { Reachability = real }.ToggleOffline());
    }

    [Fact]
    public void The_os_check_answers_at_once_and_is_not_repeated_within_a_second()
    {
        var probes = 0;
        var reachability = new NetworkReachability(() =>
        {
            Interlocked.Increment(ref probes);
            return true;
        });

        // The thousand reads must finish within the one-second window, or a second probe would be
        // allowed and the count would exceed one.
        for (var i = 0; i < 1000; i++)
        {
            Assert.True(reachability.IsReachable);
        }

        Assert.Equal(1, probes);
    }

    [Fact]
    public void A_failing_os_check_counts_as_offline()
    {
        // The exception must not reach the caller: the property turns it into false.
        var reachability = new NetworkReachability(() => throw new System.Net.NetworkInformation.NetworkInformationException());
        Assert.False(reachability.IsReachable);
    }
}
