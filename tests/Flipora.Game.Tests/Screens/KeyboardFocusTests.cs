/*
 * Works the start screen, the table selector and a table in play through key taps, checking which
 * button KeyboardFocus holds after each. The constructor accepts the privacy policy by keyboard,
 * so each test begins on the start screen with nothing ringed. The expected names follow the
 * layout of the start screen, so moving a button there can change them.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Game.Screens;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Screens;

/// <summary>The screens worked from the keyboard alone: a visible ring moved by Tab and the arrows, Enter or Space pressing it.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    private readonly GameRun _run = new();

    public KeyboardFocusTests()
    {
        // A new profile first shows the privacy policy; its one button is taken from the keyboard too.
        Assert.Equal(ScreenIds.PrivacyPolicyPopup, _run.TopScreen);
        Tap(Key.Tab);
        Assert.Equal("AcceptButton", Focused);
        Tap(Key.Enter);
        _run.Host.StepSeconds(1);
    }

    public void Dispose() => _run.Dispose();

    private KeyboardFocus Focus => _run.Holder.GetComponent<KeyboardFocus>()!;

    /// <summary>
    /// Null when no button is ringed, which the tests use to check that focus has been dropped.
    /// </summary>
    private string? Focused => Focus.Focused?.Name;

    private void Tap(Key key)
    {
        _run.Host.HoldKey(key, _run.Host.FrameTime);
        _run.Host.Step();
    }

    [Fact]
    public void TabAndTheArrowsMoveAVisibleRingAndEnterPressesTheRingedButton()
    {
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);
        Assert.Null(Focused);

        Tap(Key.Tab);
        Assert.Equal("PlayButton", Focused);
        // The ring is a child of the focused button, so it is looked up beneath that button by
        // name.
        var ring = Focus.Focused!.Transform.Find("KeyboardFocusRing");
        Assert.True(ring is { GameObject.ActiveInHierarchy: true }, "no ring shows round the focused button");

        Tap(Key.Down);
        Assert.Equal("HowToPlayButton", Focused);
        Tap(Key.Right);
        Assert.Equal("MoreGamesButton", Focused);
        Tap(Key.Down);
        Assert.Equal("ExitButton", Focused);
        // No button lies to the right of EXIT, so the ring stays where it is and does not wrap as
        // Tab does.
        Tap(Key.Right);
        Assert.Equal("ExitButton", Focused);
        Tap(Key.Left);
        Assert.Equal("CreditsButton", Focused);
        Tap(Key.Left);
        Assert.Equal("RateButton", Focused);
        Tap(Key.Up);
        Assert.Equal("HowToPlayButton", Focused);
        Tap(Key.Up);
        Assert.Equal("PlayButton", Focused);

        Tap(Key.Enter);
        _run.Host.StepSeconds(1);

        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.TopScreen);
        // Focus does not carry over to the new screen; the next Tab starts afresh there.
        Assert.Null(Focused);
    }

    [Fact]
    public void TabWrapsRoundAndShiftTabGoesBack()
    {
        Tap(Key.Tab);
        Assert.Equal("PlayButton", Focused);
        // Shift is held across the whole tap and must be released, or the following Tabs would
        // also go backwards.
        InputState.SetKey(Key.LeftShift, true);
        Tap(Key.Tab);
        InputState.SetKey(Key.LeftShift, false);
        Assert.Equal("HardCurrencyButton", Focused);
        Tap(Key.Tab);
        Assert.Equal("PlayButton", Focused);
        // The limit of 40 ends the loop if the button is never reached, and the assertion after it
        // reports the failure.
        for (var i = 0; i < 40 && Focused != "ExitButton"; i++)
        {
            Tap(Key.Tab);
        }
        Assert.Equal("ExitButton", Focused);
        Tap(Key.Tab);
        Assert.Equal("OptionsButton", Focused);
        Tap(Key.Tab);
        Assert.Equal("SoftCurrencyButton", Focused);
    }

    [Fact]
    public void SpacePressesTheFocusedButtonAndATableInPlayHasNoFocus()
    {
        Tap(Key.Tab);
        Tap(Key.Space);
        _run.Host.StepSeconds(1);
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.TopScreen);

        _run.Press("LevelSelectorScreen/PlayButton");
        _run.Host.StepSeconds(1);
        Assert.Equal(ScreenIds.LevelScreen, _run.TopScreen);
        // The same key that rings a button on the menus must leave the table without focus.
        Tap(Key.Tab);
        Assert.Null(Focused);
    }
}
