using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;
using Flipora.Game.Table;
using Xunit.Abstractions;

namespace Flipora.Game.Tests.Morvik;

/// <summary>The flippers of table 1 as the game drives them, timed from their bodies step by step.</summary>
public sealed class MorvikFlipperTests(ITestOutputHelper output)
{
    /// <summary>Each physics step, before the step: how far the body has turned from rest and how long the flipper has been held.</summary>
    private sealed class SwingProbe : Behaviour
    {
        public Rigidbody2D Body = null!;
        public Func<bool> Held = null!;
        public float Rest;
        public float HeldFor;
        public readonly List<(float HeldFor, float Turn, bool Held)> Samples = new();

        protected override void FixedUpdate()
        {
            var held = Held();
            Samples.Add((HeldFor, MathF.Abs(Body.Rotation - Rest), held));
            HeldFor += held ? GameTime.FixedDeltaTime : 0;
        }
    }

    [Theory]
    [InlineData(Key.Left, "FlipperLeft", 240)]
    [InlineData(Key.Right, "FlipperRight", 240)]
    [InlineData(Key.Left, "FlipperLeft", 1000)]
    public void AHeldFlipperReachesItsUpperStopIn20To30MsAndStaysThere(Key key, string name, int stepsPerSecond)
    {
        using var table = new MorvikTable();
        GameTime.FixedDeltaTime = 1f / stepsPerSecond;
        GameTime.MaxFixedStepsPerFrame = Math.Max(8, stepsPerSecond / 60 + 2);
        Assert.True(table.Scene.Launch());
        table.Scene.Host.StepSeconds(0.2f);
        var flipper = table.Find(name);
        var left = flipper.GetComponent<FlipperScriptLeft>();
        var right = flipper.GetComponent<FlipperScriptRight>();
        var body = table.Find($"{name}/Body").GetComponent<Rigidbody2D>()!;
        var probe = flipper.AddComponent<SwingProbe>();
        probe.Body = body;
        probe.Rest = body.Rotation;
        probe.Held = () => left?.LeftDown ?? right!.RightDown;

        table.Scene.Hold(key, 0.3f);

        // The hinge of table 1 allows 55 degrees of swing.
        var reached = probe.Samples.FindIndex(s => s.Turn >= 54.5f);
        Assert.True(reached >= 0, $"the flipper never reached its upper stop (it turned {probe.Samples.Max(s => s.Turn):F1} degrees)");
        var reachedAt = probe.Samples[reached].HeldFor;
        var highest = probe.Samples.Max(s => s.Turn);
        // While the key is held, from 0.1 s on: the flipper rests on its stop (after the release it falls back, as it should).
        var held = probe.Samples.FindAll(s => s.Held && s.HeldFor >= 0.1f);
        output.WriteLine($"{name} at {stepsPerSecond} Hz: upper stop after {reachedAt * 1000:F1} ms held, highest {highest:F2} degrees");
        Assert.True(reachedAt is >= 0.020f and <= 0.030f, $"the flipper took {reachedAt * 1000:F1} ms to swing up (a real flipper takes 20 to 30 ms)");
        Assert.True(highest <= 55.5f, $"the flipper swung {highest:F2} degrees, past its stop");
        Assert.NotEmpty(held);
        Assert.All(held, s => Assert.InRange(s.Turn, 54.5f, 55.5f));
    }
}
