using System.Numerics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Window.Tests;

public sealed class StillLayerTests
{
    [Fact]
    public void StillFullWindowLayersComeFromTheCacheAndALayerThatChangesIsShownAtOnce()
    {
        var path = WindowRun.TempPng("still-layers");
        File.Delete(path);
        Image tint = null!;
        var cached = new int[12];
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 180,
            Height = 320,
            NoVsync = true,
            Audio = false,
            Frames = 12,
            ScreenshotPath = path,
            BuildScene = () =>
            {
                var canvas = GameObject.CreateWith<RectTransform>("Canvas");
                canvas.AddComponent<Canvas>();
                FullWindow(canvas.Transform, "Back", new Color(1, 0, 0));
                tint = FullWindow(canvas.Transform, "Tint", new Color(0, 0, 1, 0.5f));
            },
            AfterFrame = frame =>
            {
                cached[frame - 1] = DesktopHost.Instance!.CachedCommandsLastFrame;
                if (frame == 8)
                {
                    tint.Color = new Color(0, 1, 0, 0.5f);
                }
                return true;
            },
        });

        Assert.Equal(0, exit);
        Assert.True(cached[6] == 2, $"the two still layers were drawn every frame instead of copied: cached {string.Join(",", cached)}");
        Assert.True(cached[11] == 2, $"after the tint changed its layers were not cached again: cached {string.Join(",", cached)}");
        using var shot = WindowRun.Load(path);
        var centre = shot.GetPixel(90, 160);
        Assert.True(WindowRun.Near(centre, 128, 128, 0, 12), $"the window shows {centre}, not red under the new green tint");
    }

    private static Image FullWindow(Transform parent, string name, Color color)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
