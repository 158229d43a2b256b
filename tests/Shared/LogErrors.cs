using System.Reflection;
using Flipora.Engine.Core;
using Xunit.Sdk;

namespace Flipora.Tests;

/// <summary>
/// Fails a test that logs an error it did not declare: a fault the game only logs would otherwise pass unseen. Applied to
/// the whole test assembly; a test that provokes an error on purpose opens <see cref="LogErrors.Expect"/> around it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLogErrorAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LogErrors.Begin();

    public override void After(MethodInfo methodUnderTest) => LogErrors.End(methodUnderTest);
}

/// <summary>The errors logged on the test's thread while it runs, and those it declared it expects.</summary>
public static class LogErrors
{
    [ThreadStatic] private static List<string>? _unexpected;
    [ThreadStatic] private static List<string>? _expected;

    internal static void Begin()
    {
        _unexpected = [];
        _expected = [];
        Log.Observer = static (level, message) =>
        {
            if (level == LogLevel.Error && !IsExpected(message))
            {
                _unexpected?.Add(message);
            }
        };
    }

    internal static void End(MethodInfo test)
    {
        Log.Observer = null;
        var unexpected = _unexpected;
        _unexpected = null;
        _expected = null;
        if (unexpected is { Count: > 0 })
        {
            throw new XunitException(
                $"{test.Name} logged {unexpected.Count} unexpected error(s):\n  " + string.Join("\n  ", unexpected));
        }
    }

    /// <summary>Errors containing <paramref name="text"/> are expected until the scope is disposed.</summary>
    public static IDisposable Expect(string text)
    {
        (_expected ??= []).Add(text);
        return new Scope(text);
    }

    private static bool IsExpected(string message)
    {
        var expected = _expected;
        if (expected is null)
        {
            return false;
        }
        foreach (var text in expected)
        {
            if (message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    private sealed class Scope(string text) : IDisposable
    {
        public void Dispose() => _expected?.Remove(text);
    }
}
