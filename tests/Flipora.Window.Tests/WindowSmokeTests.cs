using System.Numerics;
using Flipora.Desktop;
using Flipora.Engine.Rendering;

namespace Flipora.Window.Tests;

public sealed class WindowSmokeTests
{
    [Fact]
    public void DrawsSpritesRichTextAndWidgetsWhereTheSceneSaysTheyAre()
    {
        var path = WindowRun.TempPng("smoke");
        File.Delete(path);
        var (exit, scene) = WindowRun.Sample(new DesktopOptions { Width = 360, Height = 640, Frames = 3, ScreenshotPath = path });

        Assert.Equal(0, exit);
        using var shot = WindowRun.Load(path);
        Assert.Equal((360, 640), (shot.Width, shot.Height));

        // The red square is a world sprite: its centre through the camera.
        var red = scene.Camera.WorldToScreenPoint(new Vector2(-150, 250));
        Assert.True(WindowRun.Near(shot.GetPixel((int)red.X, (int)red.Y), 255, 0, 0), $"red square at {red}: {shot.GetPixel((int)red.X, (int)red.Y)}");

        // The green marker is an interface image anchored bottom-left.
        var marker = scene.Canvas.CanvasToScreenPoint(new Vector2(-270 + 40, -480 + 40));
        Assert.True(WindowRun.Near(shot.GetPixel((int)marker.X, (int)marker.Y), 0, 255, 0), $"marker at {marker}: {shot.GetPixel((int)marker.X, (int)marker.Y)}");

        // The combo text shows both tag colours, and the tags themselves are not drawn as text.
        var combo = scene.Canvas.CanvasToScreenPoint(new Vector2(-230, 150 + 55));
        var scale = scene.Canvas.FitScale;
        Assert.True(WindowRun.Count(shot, combo.X, combo.Y, 460 * scale, 110 * scale, 0xff, 0xc2, 0x08) > 20, "no gold pixels in the combo text");
        Assert.True(WindowRun.Count(shot, combo.X, combo.Y, 460 * scale, 110 * scale, 0x40, 0xe0, 0xff) > 20, "no cyan pixels in the combo text");
        Assert.Equal(" 24 hits \n  x2.4 1,250", scene.ComboText.PlainText);

        // The button's white label sits on its green face.
        var button = scene.Canvas.CanvasToScreenPoint(new Vector2(0, -180));
        Assert.True(WindowRun.Count(shot, button.X - 60 * scale, button.Y - 20 * scale, 120 * scale, 40 * scale, 255, 255, 255, 30) > 10, "no label on the button");
        Assert.True(WindowRun.Count(shot, button.X - 100 * scale, button.Y - 30 * scale, 200 * scale, 60 * scale, 0x50, 0xd0, 0x60, 60) > 100, "no green button face");

        // Outside the table the camera's background shows.
        var bg = scene.Camera.BackgroundColor;
        Assert.True(WindowRun.Near(shot.GetPixel(2, 320), Color.ToByte(bg.R), Color.ToByte(bg.G), Color.ToByte(bg.B), 12), $"background: {shot.GetPixel(2, 320)}");
    }
}
