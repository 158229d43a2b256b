using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Table;
using Flipora.Game.Utils;

namespace Flipora.Game.Tests.Window;

/// <summary>The interface and the table fitted to windows of every shape: one factor, borders where the aspects differ, nothing cropped.</summary>
public sealed class ScreenFitTests : IDisposable
{
    // A bare scene: the fit is the canvas scaler's and the camera's alone, which need no service of the game.
    private readonly HeadlessHost _host = new();

    public void Dispose() => Runtime.Reset();

    private CanvasScalerCustom Boot(Vector2 window, bool portraitOnly = false)
    {
        CanvasScalerCustom? scaler = null;
        _host.Boot(() =>
        {
            InputState.ScreenSize = window;
            var go = GameObject.CreateWith<RectTransform>("Canvas");
            go.AddComponent<Canvas>().ReferenceSize = new Vector2(540, 960);
            scaler = go.AddComponent<CanvasScalerCustom>();
            scaler._PortraitLayoutOnly = portraitOnly;
        });
        _host.Step(2);
        return scaler!;
    }

    private static Vector2? Bar(CanvasScalerCustom scaler, string name) =>
        scaler.Transform.Find(name) is { } t ? ((RectTransform)t).SizeDelta : null;

    public static TheoryData<int, int, bool, float, float, float> Windows => new()
    {
        // width, height, portrait layout only, factor, side bar width, top/bottom bar height (canvas units)
        { 1080, 1920, false, 2f, 0f, 0f },            // 9:16 portrait: the reference exactly
        { 1080, 2400, false, 2f, 0f, 120f },          // a tall phone: bars above and below
        { 1536, 2048, false, 2.1333333f, 90f, 0f },   // 3:4 portrait: bars at the sides
        { 1000, 1000, false, 1.0416666f, 210f, 0f },  // square
        { 1920, 1080, false, 2f, 0f, 0f },            // 16:9 on the landscape reference
        { 1920, 1080, true, 1.125f, 583.3333f, 0f },  // 16:9 with the game's portrait screens
        { 3440, 1440, true, 1.5f, 876.6667f, 0f },    // ultra-wide
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheCanvasIsScaledByOneFactorWithBordersWhereTheAspectsDiffer(int width, int height, bool portraitOnly, float factor, float side, float band)
    {
        var scaler = Boot(new Vector2(width, height), portraitOnly);

        Assert.Equal(factor, scaler._CanvasScaleX, 3);
        Assert.Equal(scaler._CanvasScaleX, scaler._CanvasScaleY);
        Assert.Equal(factor, scaler.Transform.LocalScale.X, 3);
        Assert.Equal(factor, scaler.Transform.LocalScale.Y, 3);
        Assert.Equal(side, Bar(scaler, "~Left")?.X ?? 0f, 2);
        Assert.Equal(side, Bar(scaler, "~Right")?.X ?? 0f, 2);
        Assert.Equal(band, Bar(scaler, "~Top")?.Y ?? 0f, 2);
        Assert.Equal(band, Bar(scaler, "~Bottom")?.Y ?? 0f, 2);
        // The canvas and its bars cover the window exactly: nothing of the interface falls outside, no gap shows the world.
        var canvas = scaler.GetComponent<Canvas>()!;
        var halfW = canvas.ReferenceSize.X / 2 + side;
        var halfH = canvas.ReferenceSize.Y / 2 + band;
        Assert.Equal(width, 2 * halfW * factor, 0);
        Assert.Equal(height, 2 * halfH * factor, 0);
    }

    [Fact]
    public void TurningTheWindowReportsTheOrientationOnceAndLaysOutTheLandscapeReference()
    {
        var scaler = Boot(new Vector2(540, 960));
        var reports = new List<int>();
        scaler.SignalScreenOrientationChanged.AddListener(reports.Add);

        InputState.ScreenSize = new Vector2(960, 540);
        _host.Step(3);

        Assert.Equal([CanvasScalerCustom.Landscape], reports);
        Assert.Equal(new Vector2(960, 540), scaler.GetComponent<Canvas>()!.ReferenceSize);
        Assert.Equal(1f, scaler._CanvasScaleX, 4);
    }

    [Fact]
    public void ReservedStripsShiftTheCanvasClearOfThem()
    {
        var scaler = Boot(new Vector2(540, 1060));
        scaler._ShiftYTop = 100;
        _host.Step(2);

        // 960 usable pixels below the strip: factor 1, the canvas's centre 50 px below the window's.
        Assert.Equal(1f, scaler._CanvasScaleY, 4);
        Assert.Equal(-50f, scaler.Transform.LocalPosition.Y, 3);
        Assert.Equal(100f, Bar(scaler, "~Top")!.Value.Y, 3);
        Assert.Null(Bar(scaler, "~Bottom"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 1000)]
    [InlineData(1280, 720)]
    [InlineData(3440, 1440)]
    [InlineData(400, 1200)]
    public void TheWholeTableIsInViewInAnyWindowAndAfterAResize(int width, int height)
    {
        _host.Boot(() =>
        {
            InputState.ScreenSize = new Vector2(540, 960);
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            new GameObject("Table").AddComponent<CameraScript>();
        });
        _host.Step(2);
        InputState.ScreenSize = new Vector2(width, height);
        _host.Step(1);

        var view = Camera.Main!.ViewRect;
        // The table is 470 x 840 about the centre: the top arc at 420, the drain at -420, the plunger lane at the right edge.
        Assert.True(view.X <= -235f + 0.01f && view.XMax >= 235f - 0.01f, $"{width}x{height}: the view {view} crops the table's sides");
        Assert.True(view.Y <= -420f + 0.01f && view.YMax >= 420f - 0.01f, $"{width}x{height}: the view {view} crops the top arc or the drain");
        // Fitted, not shrunk: one of the two directions is filled by the table with its 56-unit score strip on top (896 high).
        Assert.True(MathF.Abs(view.Width - 470) < 0.5f || MathF.Abs(view.Height - 896) < 0.5f, $"{width}x{height}: the table does not fill the window ({view})");
    }
}
