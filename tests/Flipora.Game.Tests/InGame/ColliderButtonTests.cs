/*
 * Tests how button scripts on a collider turn touches into down, hold, up and click, and how two
 * toggles built on such a button change state. A bare host boots a physics world, a tagged camera
 * and one box at the origin, and each test adds the script it needs to that box. Press feeds
 * touches in world positions through the camera and steps the host, while listeners append each
 * signal to one shared list, which is compared as a single string so that order and repeats both
 * count.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Game.Screens;
using Flipora.Game.Utils;

namespace Flipora.Game.Tests.InGame;

public sealed class ColliderButtonTests : IDisposable
{
    // A bare scene: the button is a collider read through the physics world and the camera, with no service of the game.
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The one log of a test's signals, in the order they came; xUnit builds a new instance for
    /// each test, so it starts empty.
    /// </summary>
    private readonly List<string> _events = [];
    private GameObject _button = null!;

    public ColliderButtonTests() => _host.Boot(() =>
    {
        // No gravity is wanted, as the scene only needs its collider to be found under a touch.
        // The camera's tag lets Camera.Main find it.
        PhysicsWorld.Install(Vector2.Zero);
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        _button = new GameObject("Button");
        // Centred on the origin, the box reaches from -100 to 100, so offsets of 30 and 40 are
        // still on the button and 300 is off it.
        _button.AddComponent<BoxCollider2D>().Size = new Vector2(200, 200);
    });

    /// <summary>
    /// The booted scene lives in static state, which has to be cleared before another test boots
    /// its own.
    /// </summary>
    public void Dispose() => Runtime.Reset();

    /// <summary>A button that counts its drag hook.</summary>
    private sealed class DragCounter : ButtonCollider2DScript
    {
        public int Moves;

        protected override void OnMove() => Moves++;
    }

    private DragCounter AddButton()
    {
        var button = _button.AddComponent<DragCounter>();
        button.SIGNAL_DOWN.AddListener(() => _events.Add("DOWN"));
        button.SIGNAL_HOLD.AddListener(() => _events.Add("HOLD"));
        button.SIGNAL_UP.AddListener(() => _events.Add("UP"));
        button.SIGNAL_CLICK.AddListener(() => _events.Add("CLICK"));
        // Gives the new component a frame before the first touch arrives.
        _host.Step();
        return button;
    }

    /// <summary>Presses at the button's centre, holds at each world x offset for its time, then releases where the last hold was.</summary>
    private void Press(params (float X, float Seconds)[] holds)
    {
        foreach (var (x, seconds) in holds)
        {
            InputState.SetTouch(0, Camera.Main!.WorldToScreenPoint(new Vector2(x, 0)));
            _host.StepSeconds(seconds);
        }
        // The touch is lifted in place, and one more step is needed for the button to see that it
        // is gone.
        InputState.SetTouch(0, null);
        _host.Step();
    }

    /// <summary>
    /// Each row gives the holds as world x and seconds, then the signals and the count of drag
    /// moves expected. The slide away and back lasts 0.05 + 0.1 + 0.05 = 0.2 s and counts one move,
    /// not two. In the last row the press lasts 0.45 s, longer than the 0.3 s that gives a hold in
    /// place, yet the drag has ruled the hold out.
    /// </summary>
    public static TheoryData<string, (float, float)[], string, int> Presses => new()
    {
        { "a tap clicks", [(0, 0.1f)], "DOWN UP CLICK", 0 },
        { "a press held in place holds, then clicks on release", [(0, 0.3f)], "DOWN HOLD UP CLICK", 0 },
        { "a press of 0.7 s or more is no click", [(0, 0.75f)], "DOWN HOLD UP", 0 },
        { "a slide away and back, released in place in time, still clicks", [(0, 0.05f), (30, 0.1f), (0, 0.05f)], "DOWN UP CLICK", 1 },
        { "a release away from the press is no click", [(0, 0.05f), (30, 0.1f)], "DOWN UP", 1 },
        { "a press dragged away before the hold time gives no hold", [(0, 0.05f), (40, 0.4f)], "DOWN UP", 1 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void APressIsAClickAHoldOrADrag(string why, (float, float)[] holds, string events, int moves)
    {
        var button = AddButton();
        Press(holds);
        // Written as a condition with a message so that a failure names the row's rule and the
        // signals that came.
        Assert.True(events == string.Join(' ', _events), $"{why}: {string.Join(' ', _events)}");
        Assert.Equal(moves, button.Moves);
        // A flag left set would carry over into the next press.
        Assert.False(button.m_MouseDown || button.m_CanDispatchHold || button.m_CanDispatchMove);
    }

    [Fact]
    public void TimesAreUnscaledSoTheButtonWorksOverAPausedGame()
    {
        AddButton();
        // The same press of 0.3 s holds and clicks at normal speed, so equal results here show
        // that the time scale plays no part.
        GameTime.TimeScale = 0;
        Press((0, 0.3f));
        Assert.Equal("DOWN HOLD UP CLICK", string.Join(' ', _events));
    }

    [Fact]
    public void AButtonThatIsNotInteractibleDispatchesNothingButTracksThePress()
    {
        var button = AddButton();
        button._interactible = false;
        InputState.SetTouch(0, Camera.Main!.WorldToScreenPoint(Vector2.Zero));
        _host.StepSeconds(0.1f);
        Assert.True(button.m_MouseDown);
        InputState.SetTouch(0, Camera.Main.WorldToScreenPoint(new Vector2(30, 0)));
        // Moved away for 0.3 s with the button switched off: no signal goes out, but the drag hook
        // still runs once and the release still ends the press.
        _host.StepSeconds(0.3f);
        InputState.SetTouch(0, null);
        _host.Step();
        Assert.Empty(_events);
        Assert.Equal(1, button.Moves);
        Assert.False(button.m_MouseDown);
    }

    [Fact]
    public void APressBeganElsewhereIsNoPressOfTheButton()
    {
        AddButton();
        // The touch begins at 300, outside the box, then slides onto the button and is released
        // there; where it began decides.
        InputState.SetTouch(0, Camera.Main!.WorldToScreenPoint(new Vector2(300, 0)));
        _host.StepSeconds(0.1f);
        InputState.SetTouch(0, Camera.Main.WorldToScreenPoint(Vector2.Zero));
        _host.StepSeconds(0.1f);
        InputState.SetTouch(0, null);
        _host.Step();
        Assert.Empty(_events);
    }

    /// <summary>
    /// SaveMouseDown has its own signals but the same limits: 0.3 s is past the hold time and still
    /// a click, 0.8 s is too long for one.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "DOWN HOLD UP CLICK")]
    [InlineData(0.8f, "DOWN HOLD UP")]
    public void TheAlwaysOnButtonHoldsAndClicksTheSameWay(float seconds, string events)
    {
        var button = _button.AddComponent<SaveMouseDown>();
        button.DOWN.AddListener(() => _events.Add("DOWN"));
        button.HOLD.AddListener(() => _events.Add("HOLD"));
        button.UP.AddListener(() => _events.Add("UP"));
        button.CLICK.AddListener(() => _events.Add("CLICK"));
        _host.Step();
        Press((0, seconds));
        Assert.Equal(events, string.Join(' ', _events));
        Assert.False(button.m_MouseDown);
    }

    [Fact]
    public void TheTwoPictureToggleChangesOnlyWhileEnabled()
    {
        var first = Sprite.Create(new Texture2D(1, 1, "first"));
        var second = Sprite.Create(new Texture2D(1, 1, "second"));
        var toggle = _button.AddComponent<ToggleButtonSettings>();
        toggle.Image = new GameObject("Image").AddComponent<Engine.UI.Image>();
        toggle.FirstSprite = first;
        toggle.SecondSprite = second;

        // The toggle starts disabled, so this call must leave both the state and the picture as
        // they were, the picture still unset.
        toggle.SwitchState();
        Assert.True(toggle._isFirstStateActive);
        Assert.Null(toggle.Image.Sprite);

        toggle._isToggleEnabled = true;
        toggle.SwitchState();
        Assert.False(toggle._isFirstStateActive);
        Assert.Same(second, toggle.Image.Sprite);
        toggle.SwitchState();
        Assert.Same(first, toggle.Image.Sprite);
        toggle.SetIsFirstStateActive(false);
        Assert.Same(second, toggle.Image.Sprite);
    }

    [Fact]
    public void TheSlidingSwitchMovesItsKnobToTheMarkerAtOnceOrInATenthOfASecond()
    {
        var toggle = _button.AddComponent<ToggleButtonBezec>();
        toggle.Bezec = new GameObject("Knob");
        toggle.BezecPositionOn = new GameObject("On");
        toggle.BezecPositionOn.Transform.Position = new Vector3(40, 0, 0);
        toggle.BezecPositionOff = new GameObject("Off");
        toggle.BezecPositionOff.Transform.Position = new Vector3(-40, 0, 0);

        // Without animation the knob is at its marker as soon as the call returns, with no step
        // taken.
        toggle.SetState(ToggleButtonBezec.STATE_OFF, false);
        Assert.Equal(new Vector3(-40, 0, 0), toggle.Bezec.Transform.Position);
        toggle.SetState(ToggleButtonBezec.STATE_ON, true);
        Assert.True(toggle._state);
        _host.Step();
        // After one frame the knob has left -40 but not reached 40, which shows it sliding; _state
        // had already changed before it moved.
        Assert.InRange(toggle.Bezec.Transform.Position.X, -39f, 39f);
        _host.StepSeconds(0.1f);
        Assert.Equal(new Vector3(40, 0, 0), toggle.Bezec.Transform.Position);
    }
}
