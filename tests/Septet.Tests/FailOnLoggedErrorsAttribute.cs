using System.Reflection;
using Septet.Engine.Core;
using Xunit.Sdk;

namespace Septet.Tests;

/// <summary>
/// Fails a test during which the game logged an error, unless the test is marked <see cref="ExpectsLoggedErrorsAttribute"/>:
/// the loop reports a failing hook as a log line and carries on, so without this a broken component passes quietly.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    private long _before;

    public override void Before(MethodInfo methodUnderTest) => _before = Log.ErrorCount;

    public override void After(MethodInfo methodUnderTest)
    {
        var logged = Log.ErrorCount - _before;
        if (logged == 0 || Expects(methodUnderTest))
        {
            return;
        }

        var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).TakeLast((int)Math.Min(logged, 3)).Select(l => l.Message);
        throw new XunitException($"The test logged {logged} unexpected error(s) (mark it [ExpectsLoggedErrors] if it means to):{Environment.NewLine}{string.Join(Environment.NewLine, errors)}");
    }

    private static bool Expects(MethodInfo method) =>
        method.IsDefined(typeof(ExpectsLoggedErrorsAttribute), inherit: true) ||
        method.DeclaringType?.IsDefined(typeof(ExpectsLoggedErrorsAttribute), inherit: true) == true ||
        method.ReflectedType?.IsDefined(typeof(ExpectsLoggedErrorsAttribute), inherit: true) == true;
}
