using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.UI;

namespace Flipora.Engine.Tests.UI;

/// <summary>A headless run with one overlay canvas on a 540 x 960 screen, so canvas units are screen pixels.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture()
    {
        Host.Boot(() => { });
        InputState.ScreenSize = new Vector2(540, 960);
        Canvas = NewCanvas("Canvas");
    }

    public HeadlessHost Host { get; } = new();

    public Canvas Canvas { get; }

    public static Canvas NewCanvas(string name, int order = 0)
    {
        var canvas = GameObject.CreateWith<RectTransform>(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name).Transform;
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A button with an image at a canvas position (centre origin, y up), counting its clicks.</summary>
    public static (Button Button, Func<int> Clicks) NewButton(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, position, size);
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    /// <summary>Canvas point to screen pixel on the 540 x 960 screen.</summary>
    public static Vector2 Screen(float x, float y) => new(270 + x, 480 - y);

    public void Dispose() => Runtime.Reset();
}
