/*
 * Runs each fault form at the short scale and asserts on the figures it returns. The forms do
 * their work elsewhere and write their findings to a shared log, which Report copies to the test
 * output.
 */
using Xunit.Abstractions;

namespace Septet.FaultTests;

/// <summary>The short form of every fault form, as CI runs it. The long forms: see <see cref="Program"/>.</summary>
public sealed class FaultSuiteTests(ITestOutputHelper output)
{
    /// <summary>
    /// xunit creates a new instance for each test case, so a log holds the lines of one case only.
    /// </summary>
    private readonly StringWriter _log = new();

    private void Report() => output.WriteLine(_log.ToString());

    [Fact]
    public void A_kill_during_saves_never_leaves_a_broken_save_and_a_second_writer_refuses()
    {
        var figures = SaveKills.Run(FaultScale.Short.Kills, FaultScale.Short.Seed, _log);
        // Reported before the asserts, so the figures are printed even when one of them fails.
        Report();
        Assert.True(figures.Broken == 0, _log.ToString());
        // One refusal is expected for every five kills, rounded down: 20 kills give 4.
        Assert.Equal(figures.Kills / 5, figures.SecondWriterRefused);
    }

    [Fact]
    public void Parallel_starts_through_the_loading_screen_all_end()
    {
        var figures = ParallelStarts.Run(FaultScale.Short.Starts, _log);
        Report();
        Assert.Equal(figures.Starts, figures.Ended);
        Assert.Equal(0, figures.Failed);
    }

    [Theory]
    [MemberData(nameof(FaultModes.Names), MemberType = typeof(FaultModes))]
    public void Mutated_level_documents_are_refused_at_load_or_play_without_an_error(string mode)
    {
        var figures = LevelMutations.Run(FaultModes.Named(mode), FaultScale.Short.Documents, FaultScale.Short.Seed, _log);
        Report();
        // A document that fails makes Run throw, so this sum checks that each of the others was
        // counted under exactly one outcome.
        Assert.Equal(figures.Documents, figures.Refused + figures.RefusedAtStart + figures.Played + figures.Known);
    }

    [Theory]
    [MemberData(nameof(FaultModes.Names), MemberType = typeof(FaultModes))]
    public void A_random_player_meets_no_error_and_leaves_no_level_stuck(string mode)
    {
        var figures = RandomPlay.Run(FaultModes.Named(mode), FaultScale.Short.PlaySeconds, FaultScale.Short.Seed, _log);
        Report();
        Assert.Equal(0, figures.Stuck);
        Assert.True(figures.Actions > 0);
    }
}
