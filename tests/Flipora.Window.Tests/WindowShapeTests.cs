using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Raylib_cs;

namespace Flipora.Window.Tests;

/// <summary>Table 1 in windows of every shape, and after a resize during play: the whole table is on screen, nothing cropped.</summary>
public sealed class WindowShapeTests
{
    private static LevelEngine? Engine => Runtime.Services.Find<LevelEngine>();

    [Theory]
    [InlineData(540, 960, 0, 0)]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(1920, 1080, 0, 0)]
    [InlineData(540, 960, 1280, 720)]
    [InlineData(1280, 720, 600, 1000)]
    public void ThePlungerTheDrainTheScoreAndTheTopArcAreInsideTheWindow(int width, int height, int resizedWidth, int resizedHeight)
    {
        var resized = resizedWidth > 0;
        var path = WindowRun.TempPng($"shape-{width}x{height}-{resizedWidth}x{resizedHeight}");
        File.Delete(path);
        var points = new Dictionary<string, Vector2>();
        var exit = GameWindow.Run(width, height, 40, frame =>
        {
            if (frame == 5 && resized)
            {
                Raylib.SetWindowSize(resizedWidth, resizedHeight);
            }
            if (frame == 39)
            {
                var camera = Camera.Main!;
                var score = Engine!._scoreText!.RectTransform;
                var panels = ScreenHolder.Instance._currentScreenItem.Screen!.GetComponent<LevelScreenView>()!.SidePanels!;
                points["plunger (the ball in its lane)"] = camera.WorldToScreenPoint(Engine._activeBallRigidBody!.Position);
                points["drain"] = camera.WorldToScreenPoint(new Vector2(0, -415));
                points["top arc"] = camera.WorldToScreenPoint(new Vector2(0, 415));
                // A wide window shows the score on its side panel instead of the strip over the table.
                var shown = panels.Shown ? panels.Score!.Transform.Position : score.Position;
                points["score text"] = panels.Shown ? Canvas.OverlayToScreen(new Vector2(shown.X, shown.Y))
                    : camera.WorldToScreenPoint(new Vector2(shown.X, shown.Y));
                points["left wall"] = camera.WorldToScreenPoint(new Vector2(-232, 0));
                points["right wall"] = camera.WorldToScreenPoint(new Vector2(232, 0));
            }
            return true;
        }, path);

        Assert.Equal(0, exit);
        using var shot = WindowRun.Load(path);
        var (w, h) = resized ? (resizedWidth, resizedHeight) : (width, height);
        Assert.Equal((w, h), (shot.Width, shot.Height));
        foreach (var (what, p) in points)
        {
            Assert.True(p.X >= 0 && p.X < w && p.Y >= 0 && p.Y < h, $"{w}x{h}: the {what} is outside the window at {p}");
        }
        // The score's "0", centred in the strip above the arc or on the side panel, is drawn in its gold, so it is really on screen
        // and not under a border.
        var s = points["score text"];
        var unit = h / 896f;
        Assert.True(WindowRun.Count(shot, s.X - 20 * unit, s.Y - 20 * unit, 40 * unit, 40 * unit, 0xff, 0xe6, 0x80, 60) > 5,
            $"{w}x{h}: no score text near {s}");
    }
}
