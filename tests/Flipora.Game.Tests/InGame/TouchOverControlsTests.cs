/*
 * Touches the pause button on a running table and checks that the plunger stays still while the
 * finger is down and that the in-game menu opens once it lifts.
 */
using Flipora.Engine.Input;
using Flipora.Engine.UI;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.InGame;

public sealed class TouchOverControlsTests
{
    [Fact]
    public void ATapOnThePauseButtonOpensTheMenuAndPullsNoPlunger()
    {
        using var run = new TableRun();
        run.Play();
        var plunger = run.Engine.GetComponentInChildren<StarterScript>()!;
        var button = run.Screen.BackButton!.GetComponent<Graphic>() ?? run.Screen.BackButton.GetComponentInChildren<Graphic>()!;
        var canvas = UIEventSystem.CanvasOf(button.GameObject)!;
        // Touches are given in screen points, so the button's origin goes from its local space to
        // world, canvas and then screen.
        var point = canvas.CanvasToScreenPoint(canvas.Transform.InverseTransformPoint(button.Transform.TransformPoint(System.Numerics.Vector2.Zero)));

        InputState.SetTouch(0, point);
        run.Run.Host.StepSeconds(0.1f);
        Assert.Equal(plunger.StartPosition, plunger.CurrentPosition);
        InputState.SetTouch(0, null);
        run.Run.Host.Step();

        Assert.Equal(ScreenIds.IngameMenuPopup, run.TopScreen);
    }
}
