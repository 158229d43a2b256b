/*
 * Checks which draw commands DrawList.Build produces, in what order and colour, and how the camera
 * maps between world and screen. Tests fill the scene with Add or with canvas objects, and Order
 * rebuilds the list and turns its commands into a string of object names for comparison. The
 * constructor boots the headless host and sets up the screen and a camera; the culling and mapping
 * numbers depend on both.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Sprite _sprite = Sprite.Create(new Texture2D(8, 8));
    private readonly DrawList _list = new();

    /// <summary>
    /// OrthographicSize is half the view height, so 480 on a 540 by 960 screen shows 270 units to
    /// each side and 480 up and down, one unit per pixel.
    /// </summary>
    public DrawListTests()
    {
        _host.Boot(() => { });
        InputState.ScreenSize = new Vector2(540, 960);
        new GameObject("Camera").AddComponent<Camera>().OrthographicSize = 480;
    }

    public void Dispose() => Runtime.Reset();

    private SpriteRenderer Add(string name, int layer, int order, Transform? parent = null, Vector2 position = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(position, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = _sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Builds anew on each call, so a test can change the scene and ask again. The cast needs each
    /// command's Source to be a Component.
    /// </summary>
    private string Order()
    {
        _list.Build();
        var names = new List<string>();
        foreach (var c in _list.Commands)
        {
            names.Add(((Component)c.Source).Name);
        }
        return string.Join(" ", names);
    }

    [Fact]
    public void WorldSpritesSortByLayerThenOrderThenHierarchyAndTheInterfaceComesLast()
    {
        var canvas = GameObject.CreateWith<RectTransform>("Canvas").AddComponent<Canvas>();
        var image = GameObject.CreateWith<RectTransform>("Image");
        image.Transform.SetParent(canvas.Transform, false);
        image.AddComponent<Image>();
        var parent = Add("Parent", 0, 3);
        Add("Child", 0, 3, parent.Transform);
        Add("Back", 0, -1);
        Add("Top", 1, -5);
        Add("Late", 0, 3);
        Add("Hidden", 0, 0).Enabled = false;
        Add("Gone", 0, 0).GameObject.SetActive(false);

        // Parent, Child and Late tie on layer 0, order 3 and fall back to hierarchy order. Top has
        // the lowest order, but its higher layer counts first.
        Assert.Equal("Back Parent Child Late Top Image", Order());

        parent.SortingOrder = 4;
        // Child keeps its own order 3 and does not follow its parent to 4.
        Assert.Equal("Back Child Late Parent Top Image", Order());
    }

    [Fact]
    public void OverlayCanvasesDrawBySortingOrderAndGroupsMultiplyAlpha()
    {
        var low = GameObject.CreateWith<RectTransform>("Low").AddComponent<Canvas>();
        var high = GameObject.CreateWith<RectTransform>("High").AddComponent<Canvas>();
        high.SortingOrder = 2;
        // Sibling order now contradicts SortingOrder, so the expected result shows that
        // SortingOrder decides.
        high.Transform.SetAsFirstSibling();
        var panel = GameObject.CreateWith<RectTransform>("Panel");
        panel.Transform.SetParent(high.Transform, false);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = GameObject.CreateWith<RectTransform>("Inner");
        inner.Transform.SetParent(panel.Transform, false);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = inner.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        var lowImage = GameObject.CreateWith<RectTransform>("LowImage");
        lowImage.Transform.SetParent(low.Transform, false);
        lowImage.AddComponent<Image>();

        Assert.Equal("LowImage Inner", Order());
        // Image alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, _list.Commands[1].Color.A, 4);

        // A fully faded group draws nothing.
        panel.GetComponent<CanvasGroup>()!.Alpha = 0;
        Assert.Equal("LowImage", Order());
    }

    [Fact]
    public void SpritesOutsideTheViewAreLeftOutAndTheCameraMapsWorldToPixels()
    {
        Add("Inside", 0, 0, position: new Vector2(260, 470));
        Add("Outside", 0, 0, position: new Vector2(300, 0));
        Assert.Equal("Inside", Order());
        Assert.Equal(1, _list.CulledCount);

        var camera = Camera.Main!;
        Assert.Equal(new Vector2(270, 480), camera.WorldToScreenPoint(Vector2.Zero));
        // Screen y runs downwards: the top right world corner (270, 480) is pixel (540, 0).
        Assert.Equal(new Vector2(540, 0), camera.WorldToScreenPoint(new Vector2(270, 480)));
        camera.Transform.LocalPosition = new Vector3(100, 50, 0);
        camera.OrthographicSize = 240;
        var world = camera.ScreenToWorldPoint(new Vector2(0, 960));
        // Half the height is now 240 and half the width 240 * 540 / 960 = 135; pixel (0, 960) is
        // the bottom left corner, at (-35, -190).
        Assert.Equal(new Vector2(100 - 135, 50 - 240), world);
        Assert.Equal(new Vector2(0, 960), camera.WorldToScreenPoint(world));
        Assert.Equal(world, Camera.ScreenToMainWorld(new Vector2(0, 960)));
    }

    [Fact]
    public void ACameraThatComesIntoTheSceneGivesTouchesOnCollidersItsView()
    {
        var world = Flipora.Engine.Physics.PhysicsWorld.Install();
        var camera = new GameObject("Table camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.OrthographicSize = 960;
        camera.GameObject.SetActive(false);
        camera.GameObject.SetActive(true);
        // The constructor's untagged camera has size 480 and would give (-270, 480); the tagged
        // one with size 960 has a half width of 540.
        Assert.Equal(new Vector2(-540, 960), world.ScreenToWorld(Vector2.Zero));
    }

    [Fact]
    public void BuildingTheListInSteadyPlayAllocatesNothing()
    {
        for (var i = 0; i < 200; i++)
        {
            // x runs from -200 to 180 and y from -200 to 160, so the 200 sprites are in view and
            // none is culled.
            Add($"S{i}", i % 3, i % 7, position: new Vector2(i % 20 * 20 - 200, i / 20 * 40 - 200));
        }
        var canvas = GameObject.CreateWith<RectTransform>("Canvas").AddComponent<Canvas>();
        for (var i = 0; i < 30; i++)
        {
            var go = GameObject.CreateWith<RectTransform>($"T{i}");
            go.Transform.SetParent(canvas.Transform, false);
            ((RectTransform)go.Transform).SizeDelta = new Vector2(200, 40);
            var text = go.AddComponent<Text>();
            text.Font = Font.Builtin;
            text.Value = $"<color=#ffcc00>{i}</color> points";
            go.AddComponent<Image>();
        }
        // Warm up past the runtime's re-compilation of hot methods, which may allocate while it swaps them.
        for (var i = 0; i < 60; i++)
        {
            _list.Build();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            _list.Build();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 200 sprites plus one command for each of the 30 texts and 30 images.
        Assert.Equal(260, _list.Commands.Length);
    }
}
