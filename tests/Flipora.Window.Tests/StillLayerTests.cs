/*
 * Checks that unchanged UI layers are served from a cache and that a change to one shows up in the
 * picture. The scene stacks three full-width images, and the frame callback records the cached
 * command count of each frame and recolours the top one after frame 8. The counts before and after
 * the change, and one pixel of the screenshot, are judged once the run is over.
 */
using System.Numerics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Window.Tests;

public sealed class StillLayerTests
{
    [Fact]
    public void StillLayersComeFromTheCacheAndALayerThatChangesIsShownAtOnceAndTakenInOnceStill()
    {
        var path = WindowRun.TempPng("still-layers");
        // A picture left at this path by an earlier run could otherwise be taken for this one's.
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
                Layer(canvas.Transform, "Back", new Color(1, 0, 0), Vector2.Zero);
                // Enough with the back to be baked while the tint above it changes.
                Layer(canvas.Transform, "Top", new Color(1, 0, 0), new Vector2(0, 0.75f));
                tint = Layer(canvas.Transform, "Tint", new Color(0, 0, 1, 0.5f), Vector2.Zero);
            },
            AfterFrame = frame =>
            {
                // Frames count from 1, so cached[6] is frame 7, the last but one before the
                // recolouring, and cached[11] is frame 12, the last.
                cached[frame - 1] = DesktopHost.Instance!.CachedCommandsLastFrame;
                if (frame == 8)
                {
                    tint.Color = new Color(0, 1, 0, 0.5f);
                }
                return true;
            },
        });

        Assert.Equal(0, exit);
        Assert.True(cached[6] == 3, $"the three still layers were drawn every frame instead of copied: cached {string.Join(",", cached)}");
        Assert.True(cached[11] == 3, $"after the tint changed and stood still again it was not cached again: cached {string.Join(",", cached)}");
        using var shot = WindowRun.Load(path);
        // The centre lies below Top, which starts at three quarters of the height, so only Back
        // and Tint meet here. Half green over red gives 255 * 0.5 = 128 in both channels; the old
        // blue tint would give (128, 0, 128) and fail.
        var centre = shot.GetPixel(90, 160);
        Assert.True(WindowRun.Near(centre, 128, 128, 0, 12), $"the window shows {centre}, not red under the new green tint");
    }

    /// <summary>A layer from the anchor to the window's top right corner.</summary>
    private static Image Layer(Transform parent, string name, Color color, Vector2 anchorMin)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)go.Transform;
        rect.SetParent(parent, false);
        rect.SetAnchors(anchorMin, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
