/*
 * Checks the helpers that leave the game: opening web addresses, building a store link, opening
 * the system's network settings and asking for a review. The two openers take a delegate in place
 * of the real process start, so the tests record each ProcessStartInfo and launch nothing. The
 * review test collects callback results in nullable flags, where null means not called yet.
 */
using System.Diagnostics;
using Septet.Platform;

namespace Septet.Tests.Platform;

public sealed class OpenerTests
{
    [Theory]
    [InlineData("https://example.org/store/apps/details?id=a.b", true)]
    [InlineData("http://example.org/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("https://user:pw@example.org/", false)]
    public void Only_web_addresses_are_opened_and_as_one_argument_without_a_shell(string address, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        // The delegate reports success, so a false from Open can only mean that the opener refused
        // the address, and then the list must stay empty.
        var opener = new OsUrlOpener(info =>
        {
            started.Add(info);
            return true;
        });

        Assert.Equal(opened, opener.Open(new Uri(address)));
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (opened)
        {
            Assert.False(started[0].UseShellExecute);
            // One ArgumentList entry hands the address over whole, so characters such as & in a
            // query are not read as shell syntax.
            Assert.Equal([new Uri(address).AbsoluteUri], started[0].ArgumentList);
        }
    }

    [Fact]
    public void The_store_page_is_built_from_the_settings_and_refuses_an_app_id_that_is_not_one()
    {
        Assert.Equal("https://store.example/store/apps/details?id=com.septet.game", StorePage.DetailsUri("https://store.example", "com.septet.game")!.AbsoluteUri);
        // Pasted into the query unchecked, this id would add a second id parameter to the link.
        Assert.Null(StorePage.DetailsUri("https://store.example", "com.x&id=evil"));
        Assert.Null(StorePage.DetailsUri("https://store.example", "../etc"));
        Assert.Null(StorePage.DetailsUri("file:///store", "com.septet.game"));
    }

    [Theory]
    [InlineData("Linux", "nm-connection-editor", "/usr/bin/nm-connection-editor", "")]
    [InlineData("Linux", "gnome-control-center,nm-connection-editor", "/usr/bin/gnome-control-center", "network")]
    [InlineData("Linux", "", null, null)]
    [InlineData("Windows", "explorer", "/usr/bin/explorer", "ms-settings:network")]
    [InlineData("MacOS", "open", "/usr/bin/open", "x-apple.systempreferences:com.apple.preference.network")]
    public void Network_settings_open_with_the_first_known_tool_on_path_or_report_there_is_none(string os, string onPath, string? exe, string? args)
    {
        // An empty onPath becomes an empty set, which is the case with no tool. As a set has no
        // order, gnome-control-center winning over nm-connection-editor shows the opener's own
        // preference.
        var present = onPath.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var started = new List<ProcessStartInfo>();
        var opener = new OsNetworkSettingsOpener(
            name => present.Contains(name) ? "/usr/bin/" + name : null,
            info =>
            {
                started.Add(info);
                return true;
            },
            Enum.Parse<OsNetworkSettingsOpener.HostOs>(os));

        Assert.Equal(exe != null, opener.Open());
        if (exe != null)
        {
            var info = Assert.Single(started);
            Assert.Equal(exe, info.FileName);
            // Joining an empty list gives "", so the nm-connection-editor case expects a start
            // without arguments.
            Assert.Equal(args, string.Join(' ', info.ArgumentList));
        }
    }

    [Fact]
    public void The_review_dialog_stays_open_until_the_player_closes_it()
    {
        var review = new InGameReviewService();
        bool? requested = null, launched = null;
        review.RequestReview(ok => requested = ok);
        review.LaunchReview(ok => launched = ok);
        Assert.True(requested);
        Assert.True(review.IsDialogOpen);
        Assert.Null(launched);

        review.Complete(stars: 4);
        Assert.True(launched);
        Assert.Equal(4, review.LastRating);

        // With PresetOutcome set, the launch callback runs without Complete. Both flags are still
        // true from the first service, so reading false proves that both callbacks ran again.
        var failing = new InGameReviewService { RequestFails = true, PresetOutcome = false };
        failing.RequestReview(ok => requested = ok);
        failing.LaunchReview(ok => launched = ok);
        Assert.False(requested);
        Assert.False(launched);
    }
}
