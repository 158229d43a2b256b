/*
 * Checks that a world sprite on DrawList.OverInterfaceLayer is drawn after an overlay canvas,
 * while an ordinary world sprite stays behind it. The test sets up one sprite of each kind and a
 * canvas image, builds the draw list and reads back the command colours. The runtime is reset
 * before and after, so that objects from other tests do not join the list.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Engine.Tests.Rendering;

public sealed class DrawOrderOverInterfaceTests : IDisposable
{
    public DrawOrderOverInterfaceTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void WorldObjectsOnTheOverInterfaceLayerAreDrawnAfterTheOverlayCanvas()
    {
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var texture = new Texture2D(1, 1);
        var sprite = Sprite.Create(texture);
        var below = new GameObject("Below").AddComponent<SpriteRenderer>();
        below.Sprite = sprite;
        below.Color = Color.Red;
        var above = new GameObject("Above").AddComponent<SpriteRenderer>();
        above.Sprite = sprite;
        above.Color = Color.Green;
        above.SortingLayer = DrawList.OverInterfaceLayer;
        var canvas = GameObject.CreateWith<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = GameObject.CreateWith<RectTransform>("Panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var image = panel.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = Color.Blue;

        var list = new DrawList();
        list.Build();

        var order = new List<Color>();
        foreach (var c in list.Commands)
        {
            order.Add(c.Color);
        }
        // The three share one sprite, so the colours are what tells them apart.
        Assert.Equal([Color.Red, Color.Blue, Color.Green], order);
    }
}
