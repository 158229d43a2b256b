/*
 * Pad buttons are set on InputState and the host is stepped so the game reads them as it would
 * from a device. The constructor puts a table in play before each test. A button stays down until
 * it is set to false, so each press is paired with a release.
 */
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Engine.Timing;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.InGame;

/// <summary>A gamepad, through the input layer: shoulders and triggers flip, the stick or A launches, Start pauses, the D-pad and A work the menu.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly TableRun _run = new();

    public GamepadTests() => _run.Play();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Returns how many degrees the flipper turned from rest while the button was held. The 0.3
    /// seconds after the release let it fall back; otherwise the trigger's reading, taken on the
    /// same flipper after the shoulder's, would start from a raised angle.
    /// </summary>
    private float Raise(PadButton button, string flipper)
    {
        var hinge = _run.Engine.Transform.Find($"{flipper}/Body")!.GameObject.GetComponent<HingeJoint2D>()!;
        var rest = hinge.JointAngle;
        InputState.SetPadButton(button, true);
        _run.Run.Host.StepSeconds(0.2f);
        var raised = hinge.JointAngle;
        InputState.SetPadButton(button, false);
        _run.Run.Host.StepSeconds(0.3f);
        return MathF.Abs(raised - rest);
    }

    [Fact]
    public void TheShouldersAndTriggersFlipTheirSideAndThePulledStickLaunches()
    {
        // The launch comes from pulling and letting go: the stick is held for a second, then
        // released.
        InputState.SetPadButton(PadButton.StickDown, true);
        _run.Run.Host.StepSeconds(1f);
        InputState.SetPadButton(PadButton.StickDown, false);
        Assert.True(_run.Run.Host.StepUntil(() => _run.Engine._isBallStarted, 3f), "the stick pulled down did not launch the ball");

        Assert.True(Raise(PadButton.LeftShoulder, "FlipperLeft") > 20, "the left shoulder did not raise the left flipper");
        Assert.True(Raise(PadButton.RightShoulder, "FlipperRight") > 20, "the right shoulder did not raise the right flipper");
        Assert.True(Raise(PadButton.LeftTrigger, "FlipperLeft") > 20, "the left trigger did not raise the left flipper");
        Assert.True(Raise(PadButton.RightTrigger, "FlipperRight") > 20, "the right trigger did not raise the right flipper");
    }

    [Fact]
    public void StartPausesUnderTheMenuAndTheDpadAndAContinue()
    {
        // Down for a single step, so this counts as one press and cannot toggle the menu again.
        InputState.SetPadButton(PadButton.Start, true);
        _run.Run.Host.Step();
        InputState.SetPadButton(PadButton.Start, false);
        _run.Run.Host.StepSeconds(0.6f);
        Assert.Equal(ScreenIds.IngameMenuPopup, _run.TopScreen);
        Assert.Equal(0f, GameTime.TimeScale);

        InputState.SetPadButton(PadButton.DpadUp, true);
        _run.Run.Host.Step();
        InputState.SetPadButton(PadButton.DpadUp, false);
        _run.Run.Host.Step();
        // The D-pad only moves the focus; A then presses whatever is focused, so Continue must
        // hold it first.
        Assert.Equal("ContinueButton", _run.Holder.GetComponent<KeyboardFocus>()!.Focused?.Name);
        InputState.SetPadButton(PadButton.A, true);
        _run.Run.Host.Step();
        InputState.SetPadButton(PadButton.A, false);
        // Play resumes after the 3-2-1 count.
        _run.Run.Host.StepSeconds(3.6f);

        Assert.Empty(_run.OpenPopups);
        Assert.Equal(1f, GameTime.TimeScale);
    }
}
