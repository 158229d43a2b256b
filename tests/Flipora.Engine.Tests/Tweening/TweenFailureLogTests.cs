/*
 * Checks how the tween runner reports a callback that throws. Each test starts from a reset
 * runtime with a listener that collects log entries in _log. One Advance call runs a throwing
 * tween beside a healthy one, and the assertions then read both the log and the healthy tween's
 * value.
 */
using Flipora.Engine.Core;
using Flipora.Tests;

namespace Flipora.Engine.Tests.Tweening;

/// <summary>A tween of the running game that throws: the log says what was thrown and where, and play goes on.</summary>
public sealed class TweenFailureLogTests : IDisposable
{
    private readonly List<(LogLevel Level, string Line)> _log = new();

    public TweenFailureLogTests()
    {
        Runtime.Reset();
        Log.WriteToConsole = false;
        Log.AddListener((level, line) => _log.Add((level, line)));
    }

    public void Dispose()
    {
        Log.WriteToConsole = true;
        Runtime.Reset();
    }

    [Fact]
    public void TheErrorKeepsTheExceptionTypeAndTheStackOfTheFailingCallback()
    {
        // Without this declaration the error provoked here would itself fail the test.
        using var expected = LogErrors.Expect("tween failed");
        var value = 0f;
        Runtime.Tweens.ToValue(0, 1, 1f, FailingSetter);
        Runtime.Tweens.ToValue(0, 1, 1f, v => value = v);

        Runtime.Tweens.Advance(0.5f);

        var (level, line) = Assert.Single(_log);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("System.InvalidOperationException: the lamp burnt out", line);
        Assert.Contains($"at {typeof(TweenFailureLogTests).FullName}.{nameof(FailingSetter)}", line);
        Assert.True(value > 0, "the other tween stopped with the failing one");
    }

    /// <summary>
    /// A named method rather than a lambda, so its frame in the logged stack has a predictable
    /// name.
    /// </summary>
    private static void FailingSetter(float _) => throw new InvalidOperationException("the lamp burnt out");
}
