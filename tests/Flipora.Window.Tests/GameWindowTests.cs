using System.Diagnostics;
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Game.Table;
using Raylib_cs;
using Color = Flipora.Engine.Rendering.Color;

namespace Flipora.Window.Tests;

/// <summary>The game itself in a window: what table 1 looks like, and a key from the X server working a flipper.</summary>
public sealed class GameWindowTests
{
    private static LevelEngine? Engine => Runtime.Services.Find<LevelEngine>();

    private static Rigidbody2D Flipper(string name) =>
        Engine!.Transform.Find($"{name}/Body")!.GameObject.GetComponent<Rigidbody2D>()!;

    [Theory]
    [InlineData(360, 640)]
    [InlineData(600, 600)]
    public void TableOneIsDrawnWithItsBallAndFlippersWhereThePhysicsHasThem(int width, int height)
    {
        var path = WindowRun.TempPng($"table1-{width}x{height}");
        File.Delete(path);
        Vector2 ball = default, leftFlipper = default, rightFlipper = default, corner = default;
        var unit = 0f;
        Color background = default;
        var exit = GameWindow.Run(width, height, 30, frame =>
        {
            if (frame == 30)
            {
                var camera = Camera.Main!;
                ball = camera.WorldToScreenPoint(Engine!._activeBallRigidBody!.Position);
                leftFlipper = camera.WorldToScreenPoint(Flipper("FlipperLeft").WorldCenterOfMass);
                rightFlipper = camera.WorldToScreenPoint(Flipper("FlipperRight").WorldCenterOfMass);
                // Beyond the playfield's outer wall, left of the table.
                corner = camera.WorldToScreenPoint(new Vector2(-300, 0));
                background = camera.BackgroundColor;
                unit = camera.WorldToScreenPoint(Vector2.UnitX).X - camera.WorldToScreenPoint(Vector2.Zero).X;
            }
            return true;
        }, path);

        Assert.Equal(0, exit);
        using var shot = WindowRun.Load(path);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        var box = 10 * unit;
        // The ball waits at the plunger, silver; the flippers' faces are white.
        Assert.True(WindowRun.Count(shot, ball.X - box / 2, ball.Y - box / 2, box, box, 200, 200, 205, 60) > box * box / 3,
            $"no silver ball at {ball} ({shot.GetPixel((int)ball.X, (int)ball.Y)})");
        foreach (var flipper in new[] { leftFlipper, rightFlipper })
        {
            Assert.True(WindowRun.Count(shot, flipper.X - box / 2, flipper.Y - box / 2, box, box, 235, 235, 240, 40) > box * box / 3,
                $"no white flipper at {flipper} ({shot.GetPixel((int)flipper.X, (int)flipper.Y)})");
        }
        // Where the window is wider than the table, what lies beyond it is a dark border: the camera's background or the black bars.
        if (corner.X > 2)
        {
            var pixel = shot.GetPixel(2, height / 2);
            Assert.True(WindowRun.Near(pixel, Color.ToByte(background.R), Color.ToByte(background.G), Color.ToByte(background.B), 12) || WindowRun.Near(pixel, 0, 0, 0, 4),
                $"beside the table: {pixel}");
        }
    }

    [Fact]
    public void KeysFromTheXServerLaunchTheBallAndRaiseTheLeftFlipperWhileHeld()
    {
        Process? plunger = null;
        Process? flipper = null;
        var raised = float.MinValue;
        var lowered = float.MaxValue;
        var rest = 0f;
        var deadline = Stopwatch.StartNew();
        var tableFrames = 0;
        var exit = GameWindow.Run(360, 640, 100_000, _ =>
        {
            // The table starts on the boundary of a frame after the store is ready.
            if (Engine is null)
            {
                return deadline.Elapsed < TimeSpan.FromSeconds(30);
            }
            var body = Flipper("FlipperLeft");
            if (++tableFrames == 5)
            {
                rest = body.Rotation;
                var window = Raylib.GetWindowPosition();
                // The pointer on the window gives it the keyboard; the plunger is pulled as long as a player would.
                plunger = Xdotool($"mousemove {(int)window.X + 180} {(int)window.Y + 100} keydown Down sleep 1.3 keyup Down");
            }
            if (flipper is null && Engine is { _isBallStarted: true })
            {
                flipper = Xdotool("keydown Left sleep 0.3 keyup Left");
            }
            if (flipper is not null)
            {
                raised = MathF.Max(raised, body.Rotation - rest);
                if (flipper.HasExited)
                {
                    lowered = MathF.Min(lowered, body.Rotation - rest);
                }
            }
            return deadline.Elapsed < TimeSpan.FromSeconds(30) && !(flipper is { HasExited: true } && lowered < 1);
        });

        Assert.Equal(0, exit);
        Assert.Equal(0, plunger!.ExitCode);
        Assert.NotNull(flipper);
        Assert.Equal(0, flipper.ExitCode);
        Assert.InRange(raised, 54f, 56f);
        Assert.InRange(lowered, -1f, 1f);
    }

    private static Process Xdotool(string arguments) =>
        Process.Start(new ProcessStartInfo("xdotool", arguments) { UseShellExecute = false }) ?? throw new InvalidOperationException("xdotool did not start");
}
