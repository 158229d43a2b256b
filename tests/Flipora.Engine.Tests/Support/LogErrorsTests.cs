/*
 * Drives the error watch by hand to pin its rules: a warning does not count, an error declared
 * through Expect does not count, and an undeclared one makes End throw, even though Runtime.Reset
 * ran after Begin.
 */
using System.Reflection;
using Flipora.Engine.Core;
using Flipora.Tests;
using Xunit.Sdk;

namespace Flipora.Engine.Tests.Support;

public sealed class LogErrorsTests
{
    private static readonly MethodInfo Test = typeof(LogErrorsTests).GetMethod(nameof(An_error_fails_the_test_unless_declared_and_outlives_a_reset))!;

    [Fact]
    public void An_error_fails_the_test_unless_declared_and_outlives_a_reset()
    {
        // A watch of its own inside this test's: the outer one is started again at the end.
        LogErrors.Begin();
        Runtime.Reset();
        Log.WriteToConsole = false;
        Log.Warning("only a warning");
        using (LogErrors.Expect("the disk is full"))
        {
            Log.Error("saving failed: the disk is full");
        }
        // Logged once the Expect scope has closed, so this is the one error End may count.
        Log.Error("the ball left the table");
        var failure = Assert.Throws<XunitException>(() => LogErrors.End(Test));
        Log.WriteToConsole = true;
        LogErrors.Begin();

        Assert.Contains("logged 1 unexpected error(s)", failure.Message);
        Assert.Contains("the ball left the table", failure.Message);
        Assert.DoesNotContain("disk", failure.Message);
    }
}
