/*
 * Tries the logged-error check by calling its Before and After by hand around deliberate log
 * calls, with the methods of Samples playing the tests. The test carries the expecting mark
 * itself, since its own errors count too.
 */
using Septet.Engine.Core;
using Xunit.Sdk;

namespace Septet.Tests;

public class FailOnLoggedErrorsTests
{
    [Fact]
    [ExpectsLoggedErrors("it logs errors on purpose to try the check")]
    public void An_error_logged_during_a_test_fails_it_unless_the_test_expects_one()
    {
        var check = new FailOnLoggedErrorsAttribute();
        var plain = typeof(Samples).GetMethod(nameof(Samples.Plain))!;
        var expecting = typeof(Samples).GetMethod(nameof(Samples.Expecting))!;

        check.Before(plain);
        Log.Warning("only a warning");
        check.After(plain);

        check.Before(plain);
        // Clearing the log on both sides of the error shows that the check relies on the running
        // count, not on stored lines.
        Log.Clear();
        Log.Error("a hook failed");
        Log.Clear();
        var e = Assert.Throws<XunitException>(() => check.After(plain));
        Assert.Contains("1 unexpected error", e.Message);

        check.Before(expecting);
        Log.Error("meant");
        check.After(expecting);
    }

    private static class Samples
    {
        public static void Plain()
        {
        }

        [ExpectsLoggedErrors]
        public static void Expecting()
        {
        }
    }
}
