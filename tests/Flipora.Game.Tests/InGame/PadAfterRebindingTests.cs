/*
 * Binds the left flipper to the A key by two routes and checks that the pad's left shoulder still
 * raises it while left shift does not. One test clicks through the pause menu and the options
 * inside the test process; the other writes a settings file, runs the game as a separate headless
 * process and reads the flipper's angles from its output. Both launch a ball with the pad's stick
 * before they try the flipper.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Game.Controls;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.InGame;

/// <summary>Binding a flipper to another key, in the options or in the settings file, leaves the pad's buttons flipping it.</summary>
public sealed class PadAfterRebindingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-rebinding-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Holds the key for one frame's time, then steps once more so that the game also sees it
    /// released.
    /// </summary>
    private static void Tap(TableRun run, Key key)
    {
        run.Run.Host.HoldKey(key, run.Run.Host.FrameTime);
        run.Run.Host.Step();
    }

    private static void TapPad(TableRun run, PadButton button)
    {
        // A pad button stays as it was set, so press and release each need a step of their own to
        // be noticed.
        InputState.SetPadButton(button, true);
        run.Run.Host.Step();
        InputState.SetPadButton(button, false);
        run.Run.Host.Step();
    }

    /// <summary>How far the left flipper turns, in degrees on screen, while the control is held a fifth of a second.</summary>
    private static float Turn(TableRun run, Action<bool> hold)
    {
        var flipper = run.Engine.Transform.Find("FlipperLeft/Body")!;
        var rest = flipper.Angle;
        hold(true);
        run.Run.Host.StepSeconds(0.2f);
        var raised = flipper.Angle;
        hold(false);
        // Lets the flipper fall back, so that the next call measures its rest angle and not a
        // flipper still on its way down.
        run.Run.Host.StepSeconds(0.3f);
        return MathF.Abs(raised - rest);
    }

    [Fact]
    public void The_left_shoulder_still_flips_after_the_options_bind_the_left_flipper_to_A()
    {
        using var run = new TableRun();
        run.Play();
        TapPad(run, PadButton.Start);
        run.Run.Host.StepSeconds(0.6f);
        run.Run.Press("OptionsButton");
        run.Run.Host.StepSeconds(0.6f);
        // The button makes the options wait for a key, and the next one pressed becomes the whole
        // binding: the list then holds A alone.
        run.Run.Press("OptionsPopup/Panel/LeftFlipperButton");
        run.Run.Host.Step();
        Tap(run, Key.A);
        Assert.Equal([Key.A], Runtime.Services.Get<ActionMap>().LeftFlipper);
        // Escape closes the options only; the pause menu beneath is still to be left with its own
        // button.
        Tap(run, Key.Escape);
        run.Run.Host.StepSeconds(0.6f);
        Assert.Equal(ScreenIds.IngameMenuPopup, run.TopScreen);
        run.Run.Press("ContinueButton");
        run.Run.Host.StepSeconds(3.6f);
        Assert.Empty(run.OpenPopups);
        InputState.SetPadButton(PadButton.StickDown, true);
        run.Run.Host.StepSeconds(1f);
        InputState.SetPadButton(PadButton.StickDown, false);
        Assert.True(run.Run.Host.StepUntil(() => run.Engine._isBallStarted, 3f), "the ball was not launched");

        // The range rejects a flipper that stayed down as well as one that turned too far. Left
        // shift must give exactly 0, as nothing else moves a resting flipper.
        Assert.InRange(Turn(run, held => InputState.SetPadButton(PadButton.LeftShoulder, held)), 40f, 90f);
        Assert.InRange(Turn(run, held => InputState.SetKey(Key.A, held)), 40f, 90f);
        Assert.Equal(0f, Turn(run, held => InputState.SetKey(Key.LeftShift, held)));
    }

    [Fact]
    public void The_left_shoulder_still_flips_after_the_settings_file_binds_the_left_flipper_to_A()
    {
        var dataDir = Path.Combine(_folder, "data");
        // The process is told only the data folder; the settings go into its sibling with
        // "-config" added to the name.
        var config = Path.Combine(_folder, "data-config", "flipora");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), """{ "keys": { "leftFlipper": ["A"] } }""");
        var script = Path.Combine(_folder, "play.txt");
        // The script prints the angle three times: at rest, with the shoulder held and with left
        // shift held. The wait of 0.3 after the shoulder is released brings the flipper back to
        // rest before the third.
        File.WriteAllLines(script,
        [
            "until screen LevelScreen 5", "down PadStickDown", "wait 1", "up PadStickDown", "wait 1",
            "angle FlipperLeft/Body", "down PadLeftShoulder", "wait 0.2", "angle FlipperLeft/Body", "up PadLeftShoulder", "wait 0.3",
            "down LeftShift", "wait 0.2", "angle FlipperLeft/Body", "up LeftShift",
        ]);

        var run = FliporaProcess.Run(dataDir, ["--headless", "--table", "Levels/morvik", "--script", script]);

        Assert.True(run.Exit == 0, run.Output + run.Errors);
        // Drops the 7 characters of "angle: ", so "angle: -31.5" gives -31.5; the invariant
        // culture keeps the point a decimal point on any machine.
        var angles = run.Output.Split('\n').Where(l => l.StartsWith("angle: ", StringComparison.Ordinal))
            .Select(l => float.Parse(l[7..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(3, angles.Count);
        Assert.InRange(MathF.Abs(angles[1] - angles[0]), 40f, 90f);
        Assert.Equal(angles[0], angles[2]);
    }
}
