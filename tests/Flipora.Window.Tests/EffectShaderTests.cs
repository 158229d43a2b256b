/*
 * Draws grey squares in a real window for three frames, each effect or shader on a square of its
 * own, and judges the run by the errors logged and by the pixels of its screenshot. BuildScene
 * fills the scene and keeps the camera in a captured variable. After the run the same camera turns
 * world points into screenshot pixels, so the squares' positions in the scene and the points
 * sampled below must change together.
 */
using System.Numerics;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Game.Effects;
using Flipora.Services.Setup;

namespace Flipora.Window.Tests;

public sealed class EffectShaderTests
{
    /// <summary>
    /// Mid grey, 128 of 255 in each channel: an effect has room to brighten it by the margins
    /// asserted below before the channel stops at 255.
    /// </summary>
    private const string Grey = "#808080";

    [Fact]
    public void EveryEffectShaderCompilesAndTheGlowAndTheSheenBrightenTheirPictures()
    {
        var path = WindowRun.TempPng("effects");
        // A picture left by an earlier run would otherwise be judged if this run saved none.
        // Deleting a file that does not exist does nothing.
        File.Delete(path);
        var errors = new List<string>();
        Camera camera = null!;
        var folder = Directory.CreateTempSubdirectory("flipora-effects-").FullName;
        using var session = GameSession.Open(Path.Combine(folder, "data"), Path.Combine(folder, "config"));
        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 360,
            Height = 640,
            NoVsync = true,
            Frames = 3,
            Audio = false,
            ScreenshotPath = path,
            BuildScene = () =>
            {
                session.Wire();
                // Messages below the Error level are let through, so a warning does not fail the
                // test.
                Log.AddListener((level, message) =>
                {
                    if (level == LogLevel.Error)
                    {
                        errors.Add(message);
                    }
                });
                EffectAssets.Register(Path.Combine(AppContext.BaseDirectory, "assets"));
                var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
                camera = cameraObject.AddComponent<Camera>();
                camera.BackgroundColor = Color.Black;
                // The yardstick for the glow: same texture and same height in the scene, but no
                // effect on it.
                Square("Plain", new Vector2(-100, 200));
                var glow = Square("Glow", new Vector2(100, 200)).AddComponent<ColorOverride>();
                glow.HighlightEffect = true;
                glow.HighLightStrong = 1;
                glow.Light = 1;
                var sheen = Square("Sheen", new Vector2(0, 0)).AddComponent<ColorOverride>();
                sheen.ShinyEffect = true;
                sheen.Distortion = 0.5f;
                sheen.LightSize = 0.2f;
                // Every other shader once, so that each is compiled.
                var x = -150f;
                foreach (var name in new[]
                         {
                             "qv/anim/AdvancedRotationScale", "qv/dynamic/DynamicShader", "qv/dynamic/DynamicShaderVertex", "qv/dynamic/ColorizeAdd",
                             "qv/dynamic/BasicMask", "qv/fast/Tint", "qv/fast/SpriteNone", "qv/fast/SpriteAlpha", "qv/fast/SpriteAdd",
                             "qv/fast/NonRender", "qv/ShinyReflectMultiple",
                         })
                {
                    // Eleven names at steps of 30 put the centres from -150 to 150. At scale 0.3
                    // an 80-unit square is 24 wide, which leaves 6 units between neighbours.
                    var renderer = Square(name, new Vector2(x, -250)).GetComponent<SpriteRenderer>()!;
                    renderer.Material = SharedMST.Of(name);
                    renderer.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
                    x += 30;
                }
            },
        });

        Assert.Equal(0, exit);
        Assert.Empty(errors);
        using var shot = WindowRun.Load(path);
        var plainPixel = Pixel(shot, camera, new Vector2(-100, 200));
        var glowPixel = Pixel(shot, camera, new Vector2(100, 200));
        // The texture is grey, so red stands for its brightness and one channel is enough to
        // compare.
        Assert.True(glowPixel.Red > plainPixel.Red + 60, $"the glow did not brighten the picture: {glowPixel} against {plainPixel}");
        // The sheen's band runs through the middle of its square at half-way, and leaves a corner plain.
        var middle = Pixel(shot, camera, new Vector2(0, 0));
        // The square reaches 40 units from its centre, so (-35, -35) is still on it, 5 units
        // inside both edges.
        var corner = Pixel(shot, camera, new Vector2(-35, -35));
        Assert.True(middle.Red > corner.Red + 40, $"no sheen band: middle {middle}, corner {corner}");
    }

    private static SkiaSharp.SKColor Pixel(SkiaSharp.SKBitmap shot, Camera camera, Vector2 world)
    {
        // The casts drop the fraction, which picks the pixel that contains the point. The point is
        // used as it comes, so the screenshot must have the size and direction of the camera's
        // screen coordinates.
        var p = camera.WorldToScreenPoint(world);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    private static GameObject Square(string name, Vector2 at)
    {
        var texture = new Texture2D(16, 16, name);
        Color.TryParseHex(Grey, out var grey);
        texture.Fill(grey);
        texture.Apply();
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        // At 0.2 pixels to the unit the 16-pixel texture is 16 / 0.2 = 80 units wide. The sampled
        // corner and the spacing of the small squares depend on that size.
        renderer.Sprite = Sprite.Create(texture, 0.2f);
        return go;
    }
}
