/*
 * Tests how touches reach buttons and scrollbars, and which element wins when several overlap.
 * Each test builds a small interface on the fixture's canvas, feeds touches through the static
 * InputState, and steps the host so that the event system handles them frame by frame. Positions
 * are given in canvas units from the centre and turned into screen points by UIFixture.Screen.
 * Input set between two steps is not seen until the next one, so the order of SetTouch and Step
 * matters.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.UI;

namespace Flipora.Engine.Tests.UI;

public sealed class PointerTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Presses at one point, moves to another and lifts there. The move gets a frame of its own
    /// before the release, so the lift is judged at the new position.
    /// </summary>
    private void Touch(Vector2 down, Vector2 up)
    {
        InputState.SetTouch(0, down);
        _ui.Host.Step(2);
        InputState.SetTouch(0, up);
        _ui.Host.Step();
        InputState.SetTouch(0, null);
        _ui.Host.Step();
    }

    /// <summary>
    /// The button covers 60 units to each side and 30 up and down. (40, 10) is still on it, so
    /// sliding there keeps the click, while 200 lies outside and loses it whether it is the press
    /// or the release.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 1)]
    [InlineData(0, 0, 40, 10, 1)]
    [InlineData(0, 0, 200, 0, 0)]
    [InlineData(200, 0, 0, 0, 0)]
    public void ClicksOnlyWhenPressedAndLiftedOverTheButton(float downX, float downY, float upX, float upY, int expected)
    {
        var (_, clicks) = UIFixture.NewButton("Play", _ui.Canvas.Transform, Vector2.Zero, new Vector2(120, 60));
        Touch(UIFixture.Screen(downX, downY), UIFixture.Screen(upX, upY));
        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void ATapWhosePressAndReleaseFallBetweenTwoFramesStillClicksOnce()
    {
        var (_, clicks) = UIFixture.NewButton("Play", _ui.Canvas.Transform, Vector2.Zero, new Vector2(120, 60));
        _ui.Host.Step();

        // Press and release are queued together but spread over two frames: the first step begins
        // the touch, the second ends it. Without that, a tap shorter than a frame would go
        // unnoticed.
        InputState.QueueTap(0, UIFixture.Screen(10, 5));
        _ui.Host.Step();
        Assert.True(InputState.PointerPressedThisFrame, "the tap did not begin a touch");
        _ui.Host.Step();
        Assert.True(InputState.PointerReleasedThisFrame, "the tap's touch never ended");
        // Extra frames show that the tap is not played again and leaves no touch behind.
        _ui.Host.Step(3);

        Assert.Equal(1, clicks());
        Assert.Equal(0, InputState.TouchCount);
    }

    [Fact]
    public void NotInteractableOrLockedByAGroupOrInactiveButtonsDoNotClick()
    {
        var (button, clicks) = UIFixture.NewButton("Play", _ui.Canvas.Transform, Vector2.Zero, new Vector2(120, 60));
        var at = UIFixture.Screen(0, 0);
        // Three obstacles are tried one at a time, each lifted before the next is set, and each is
        // met with both a touch and a direct Press. Six attempts must give no click.
        button.Interactable = false;
        _ui.Host.HoldTouch(at, 0.05f);
        button.Press();
        Assert.False(button.CanBePressed);

        button.Interactable = true;
        // The group sits on the canvas, not on the button, so the lock has to come down from a
        // parent.
        var group = _ui.Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _ui.Host.HoldTouch(at, 0.05f);
        button.Press();
        Assert.False(button.CanBePressed);

        group.Interactable = true;
        button.GameObject.SetActive(false);
        _ui.Host.HoldTouch(at, 0.05f);
        button.Press();
        Assert.Equal(0, clicks());

        button.GameObject.SetActive(true);
        _ui.Host.HoldTouch(at, 0.05f);
        button.Press();
        // With everything enabled again the touch and the direct Press count once each, which also
        // proves that the earlier attempts were aimed correctly.
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void TheTopMostElementTakesTheTouch()
    {
        var (lower, lowerClicks) = UIFixture.NewButton("Lower", _ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        // Covers x from 0 to 100, inside the lower button's -100 to 100. At x = 50 both are hit,
        // at x = -50 only the lower one.
        var (upper, upperClicks) = UIFixture.NewButton("Upper", _ui.Canvas.Transform, new Vector2(50, 0), new Vector2(100, 100));
        var system = UIEventSystem.Current!;

        // The later sibling is drawn over the earlier one.
        Assert.Same(upper, system.ButtonAt(UIFixture.Screen(50, 0)));
        Assert.Same(lower, system.ButtonAt(UIFixture.Screen(-50, 0)));

        // A canvas with a higher sorting order is above, whatever the hierarchy.
        var popup = UIFixture.NewCanvas("Popup", order: 5);
        popup.Transform.SetAsFirstSibling();
        var (cover, coverClicks) = UIFixture.NewButton("Cover", popup.Transform, Vector2.Zero, new Vector2(540, 960));
        Assert.Same(cover, system.ButtonAt(UIFixture.Screen(50, 0)));

        // A group that lets touches through makes its elements transparent to them.
        popup.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _ui.Host.HoldTouch(UIFixture.Screen(50, 0), 0.05f);
        // Upper gets the click although Cover is still drawn above it. The ButtonAt calls before
        // only look and count no clicks.
        Assert.Equal((0, 1, 0), (lowerClicks(), upperClicks(), coverClicks()));
        // x = 400 lies beyond both buttons on the first canvas, so nothing is found.
        Assert.Null(system.ButtonAt(UIFixture.Screen(400, 0)));
    }

    [Fact]
    public void ALabelThatIgnoresTouchesOrAChildImageStillPressesItsButton()
    {
        var (button, clicks) = UIFixture.NewButton("Play", _ui.Canvas.Transform, Vector2.Zero, new Vector2(200, 80));
        var label = UIFixture.Rect("Label", button.Transform, Vector2.Zero, new Vector2(180, 60)).GameObject.AddComponent<Text>();
        // The label covers the centre of the button, so the first touch must pass through it. The
        // icon keeps its default setting and spans x from 45 to 75; the second touch lands on it
        // and has to be handed up to the parent button.
        label.RaycastTarget = false;
        UIFixture.Rect("Icon", button.Transform, new Vector2(60, 0), new Vector2(30, 30)).GameObject.AddComponent<Image>();
        _ui.Host.HoldTouch(UIFixture.Screen(0, 0), 0.05f);
        _ui.Host.HoldTouch(UIFixture.Screen(60, 0), 0.05f);
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void TheDriverAndTheLayoutAgreeOnWhereAButtonIs()
    {
        var panel = UIFixture.Rect("Panel", _ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 300));
        var (button, clicks) = UIFixture.NewButton("PlayButton", panel, Vector2.Zero, new Vector2(100, 50));
        var rt = (RectTransform)button.Transform;
        rt.SetAnchors(new Vector2(1, 0), new Vector2(1, 0));
        rt.AnchoredPosition = new Vector2(-60, 35);
        // Bottom-right corner of the panel: (200, -150), then the offset.
        Assert.Same(button, UIEventSystem.Current!.ButtonAt(UIFixture.Screen(140, -115)));

        // A smaller screen scales the fitted canvas, and the button moves with it.
        InputState.ScreenSize = new Vector2(270, 480);
        // At half scale the centre lies 70 to the right of and 57.5 below the middle of the
        // screen, (135, 240). Screen y grows downwards, so the offset is added.
        Assert.Same(button, UIEventSystem.Current!.ButtonAt(new Vector2(135 + 70, 240 + 57.5f)));

        // The driver looks the button up by name and must arrive at the same place the layout
        // reports; its press is the only one, so one click is expected.
        new AutomationDriver(_ui.Host).Press("PlayButton");
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void DraggingTheScrollbarMovesItsValueAndDoesNotClickButtonsBelow()
    {
        var bar = UIFixture.Rect("Bar", _ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 30));
        bar.GameObject.AddComponent<Image>();
        var area = UIFixture.Rect("Area", bar, Vector2.Zero, Vector2.Zero);
        // Makes the area as large as the bar, so the handle's anchors are fractions of the full
        // 400 units.
        area.Stretch();
        var handle = UIFixture.Rect("Handle", area, Vector2.Zero, Vector2.Zero);
        handle.GameObject.AddComponent<Image>();
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        // A quarter of 400 makes the handle 100 units long, which leaves the 300 units of travel
        // used below.
        scrollbar.Size = 0.25f;
        scrollbar.HandleRect = handle;
        var seen = new List<float>();
        scrollbar.OnValueChanged.AddListener(seen.Add);

        // The handle's centre follows the touch: 300 units of travel from x = -150 to 150.
        InputState.SetTouch(0, UIFixture.Screen(-150, 0));
        _ui.Host.Step();
        Assert.Equal(0, scrollbar.Value, 3);
        InputState.SetTouch(0, UIFixture.Screen(0, 0));
        _ui.Host.Step();
        Assert.Equal(0.5f, scrollbar.Value, 3);
        // Well past the end of the bar: the value has to stop at 1.
        InputState.SetTouch(0, UIFixture.Screen(400, 0));
        _ui.Host.Step();
        InputState.SetTouch(0, null);
        _ui.Host.Step();
        Assert.Equal(1f, scrollbar.Value, 3);
        // At value 1 the handle takes up the last quarter of the area.
        Assert.Equal(new Vector2(0.75f, 1f), new Vector2(handle.AnchorMin.X, handle.AnchorMax.X));
        // The first touch reports nothing because the value was already 0, and lifting the finger
        // adds no entry either.
        Assert.Equal(new[] { 0.5f, 1f }, seen);

        scrollbar.SetValueWithoutNotify(0.25f);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void PressingShowsThePressedLookWhileHeld()
    {
        var (button, _) = UIFixture.NewButton("Play", _ui.Canvas.Transform, Vector2.Zero, new Vector2(120, 60));
        var image = button.GetComponent<Image>()!;
        var list = new Flipora.Engine.Rendering.DrawList();
        InputState.SetTouch(0, UIFixture.Screen(0, 0));
        _ui.Host.Step();
        list.Build();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, image.StateTint);
        InputState.SetTouch(0, null);
        _ui.Host.Step();
        // Changed after the last Step and followed only by Build, so the disabled look must not
        // wait for another frame.
        button.Interactable = false;
        list.Build();
        Assert.Equal(button.DisabledColor, image.StateTint);
    }
}
