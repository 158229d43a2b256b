/*
 * Plays the start screen and the popups reached from it through a GameRun, which presses buttons
 * by path, sends touches and back keys, and exposes the saved data, open popups and opened pages.
 * The privacy popup lies over the start screen when a run begins, so tests that go on to other
 * buttons call AcceptPrivacy first. Press names a button directly, while Tap sends a finger
 * through hit testing and so shows what the player can reach. Tests of saved values call Restart
 * and then read the models and views again, because those taken earlier belong to the run before.
 */
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Screens;

public sealed class StartScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so a test gets a GameRun of its own, and Dispose
    /// ends it even when an assertion fails.
    /// </summary>
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    private void AcceptPrivacy() => _run.Press("PrivacyPolicyPopup/Panel/AcceptButton");

    [Fact]
    public void FirstRunAsksForThePrivacyPolicyWhichOnlyAcceptPasses()
    {
        // The start screen is already the current screen while the popup lies on top, so
        // _currentScreenItem and TopScreen differ here.
        Assert.Equal(ScreenIds.StartScreen, _run.Holder._currentScreenItem.ScreenId);
        Assert.Equal([ScreenIds.PrivacyPolicyPopup], _run.OpenPopups);
        Assert.False(_run.AdsStarted);

        // The back key closes other popups of this screen, but this one must stay until
        // AcceptButton is pressed.
        _run.Back();
        Assert.Equal(ScreenIds.PrivacyPolicyPopup, _run.TopScreen);

        // The links open their pages and leave the popup up.
        _run.Press("PrivacyPolicyButton");
        _run.Press("TermsAndConditionsButton");
        Assert.Equal([GameRun.PrivacyPolicyUrl, GameRun.TermsOfServiceUrl], _run.OpenedPages);
        Assert.Equal(ScreenIds.PrivacyPolicyPopup, _run.TopScreen);
        // Opening the policy pages must not count as consent, so the flag is still false before
        // the accept press.
        Assert.False(_run.Saved.IsPrivacyPolicyAccepted);

        AcceptPrivacy();
        // The press is reported under the view's name and the handler's name joined by a slash, so
        // changing either name changes the analytics value checked here.
        Assert.Contains(_run.Analytics.Events, e => e.Name == "button_click" &&
            e.Parameters.Any(p => p.Name == "button_name" && p.StringValue == "PrivacyPolicyPopupView/AcceptButtonClick"));
        Assert.True(_run.Saved.IsPrivacyPolicyAccepted);
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);
        // Together with the check before the press, this ties the start of the adverts to the
        // acceptance.
        Assert.True(_run.AdsStarted);
    }

    [Fact]
    public void TouchesOnTheStartScreenDoNotGetPastThePrivacyPopup()
    {
        // Asks which button a touch at each button's centre would reach. NotSame also passes when
        // ButtonAt finds no button there, so it does not matter whether the popup's panel or one
        // of its buttons takes the touch.
        foreach (var button in new[] { "PlayButton", "SoftCurrencyButton", "ExitButton" })
        {
            var target = _run.Driver.Get("StartScreen/" + button);
            Assert.NotSame(target.GetComponent<Button>(), UIEventSystem.Current!.ButtonAt(ScreenPoint(target)));
        }
        // A real touch on the covered button must change nothing: no screen change and no second
        // popup.
        Tap("StartScreen/PlayButton");
        Assert.Equal(ScreenIds.StartScreen, _run.Holder._currentScreenItem.ScreenId);
        Assert.Equal([ScreenIds.PrivacyPolicyPopup], _run.OpenPopups);

        Tap("PrivacyPolicyPopup/Panel/AcceptButton");
        Assert.Empty(_run.OpenPopups);
        Assert.True(_run.Saved.IsPrivacyPolicyAccepted);
        var play = _run.Driver.Get("StartScreen/PlayButton");
        // The same probe now finds PlayButton, which shows that the points tested above were aimed
        // correctly and that the popup alone was in the way.
        Assert.Same(play.GetComponent<Button>(), UIEventSystem.Current!.ButtonAt(ScreenPoint(play)));
    }

    /// <summary>A finger on the centre of the object, as the player would touch it.</summary>
    private void Tap(string path)
    {
        // Holds the finger for 0.05 seconds, then runs two more frames before the caller checks
        // the outcome.
        _run.Host.HoldTouch(ScreenPoint(_run.Driver.Get(path)), 0.05f);
        _run.Host.Step(2);
    }

    private static System.Numerics.Vector2 ScreenPoint(GameObject target)
    {
        // The layout is brought up to date first, since the position read next would otherwise be
        // that of the last layout. The target must sit under a canvas, as the result of CanvasOf
        // is used without a null check.
        UIEventSystem.CanvasOf(target)!.UpdateLayout();
        var centre = target.Transform.Position;
        return Canvas.OverlayToScreen(new System.Numerics.Vector2(centre.X, centre.Y));
    }

    [Fact]
    public void SecondRunStartsTheAdvertsWithoutAsking()
    {
        AcceptPrivacy();
        // Restart begins a new run on the saved data, so the popup stays away because the
        // acceptance was stored, and the adverts start with no press.
        _run.Restart();
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);
        Assert.Empty(_run.OpenPopups);
        Assert.True(_run.AdsStarted);
    }

    [Fact]
    public void PrivacyPopupFadesInOnRealTime()
    {
        var group = _run.View<PrivacyPolicyPopupView>(ScreenIds.PrivacyPolicyPopup).PanelCanvasGroup!;
        // The popup is already up from the start of the run; showing it again starts the fade
        // over, so alpha can be checked at 0 before a frame has passed.
        _run.Holder.ShowScreen(ScreenIds.PrivacyPolicyPopup);
        Assert.Equal(0f, group.Alpha);
        // With the time scale at 0, a fade on game time would stay at alpha 0. After 0.2 seconds
        // it must be part of the way, and after 0.6 in all exactly 1.
        Engine.Timing.GameTime.TimeScale = 0;
        _run.Host.StepSeconds(0.2f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        _run.Host.StepSeconds(0.4f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void SoundButtonSwitchesAndPersistsAcrossRestarts()
    {
        AcceptPrivacy();
        // Looks the view up on each call, so after a Restart it reads the button of the present
        // run and not one kept from the last.
        bool ToggleOn() => _run.View<StartScreenView>(ScreenIds.StartScreen).SoundButton!.GetComponent<ToggleButton>()!.IsFirstStateActive;
        Assert.True(SoundModel.Instance.GetIsSoundEnabled());
        Assert.True(ToggleOn());

        _run.Press("SoundButton");
        Assert.False(SoundModel.Instance.GetIsSoundEnabled());
        Assert.False(ToggleOn());
        Assert.False(_run.Saved.IsSoundEnabled);

        _run.Restart();
        // The stored choice has to reach three places on start: the model, the button's face and
        // the audio source, whose Mute is the opposite of enabled.
        Assert.False(SoundModel.Instance.GetIsSoundEnabled());
        Assert.False(ToggleOn());
        Assert.True(SoundModel.Instance.AudioSource!.Mute);

        // Switching back on is stored as well, so the test covers both directions across a
        // restart.
        _run.Press("SoundButton");
        Assert.True(_run.Saved.IsSoundEnabled);
        _run.Restart();
        Assert.True(SoundModel.Instance.GetIsSoundEnabled());
        Assert.True(ToggleOn());
    }

    [Fact]
    public void BackKeyOnTheStartScreenAsksToExit()
    {
        AcceptPrivacy();
        _run.Back();
        Assert.Equal(ScreenIds.ExitGamePopup, _run.TopScreen);
        // With the exit popup up, a second back key cancels it instead of confirming the exit.
        _run.Back();
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);

        _run.Press("ExitButton");
        Assert.Equal(ScreenIds.ExitGamePopup, _run.TopScreen);
        // Opening the page leaves the exit popup up, which is why NoButton can still be pressed
        // next.
        _run.Press("ExitGamePopup/Panel/MoreGamesButton");
        Assert.Equal([GameRun.MoreGamesUrl], _run.OpenedPages);
        _run.Press("NoButton");
        Assert.Empty(_run.OpenPopups);
        // Checked before YesButton is pressed, so the request found at the end can come from that
        // press alone.
        Assert.False(QuitRequest.IsRequested());

        _run.Back();
        _run.Press("YesButton");
        Assert.True(QuitRequest.IsRequested());
    }

    [Fact]
    public void StartScreenButtonsLeadWhereTheySay()
    {
        AcceptPrivacy();
        // Full paths are used because the exit popup has a MoreGamesButton too.
        _run.Press("StartScreen/RateButton");
        _run.Press("StartScreen/MoreGamesButton");
        // The whole list is compared, so each press must open one page, in the order pressed.
        Assert.Equal([GameRun.StoreUrl, GameRun.MoreGamesUrl], _run.OpenedPages);
        _run.Press("PlayButton");
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.TopScreen);
    }

    [Fact]
    public void StartScreenShowsTheBalancesAndIsTheTargetOfFlyingCash()
    {
        var start = _run.View<StartScreenView>(ScreenIds.StartScreen);
        var cash = Flipora.Game.Economy.FloatCashScript.Instance;
        // The start screen is shown beneath the privacy popup, so it has taken the cash targets
        // before anything is accepted.
        Assert.Same(start.SoftCurrencyButton!.GameObject, cash.CurrencyPanel);
        Assert.Same(start.HardCurrencyButton!.GameObject, cash.HardCurrencyPanel);
        _run.Host.Step(2);
        Assert.Equal(_run.State.SoftCurrency.ToString(), _run.Driver.ReadText("StartScreen/SoftCurrencyButton/Balance"));
        Assert.Equal(_run.State.HardCurrency.ToString(), _run.Driver.ReadText("StartScreen/HardCurrencyButton/Balance"));
        // Guards the comparison above: with a balance of 0 the label could match without showing a
        // real amount.
        Assert.True(_run.State.SoftCurrency > 0);

        // Another screen may take the targets; showing the start screen again takes them back.
        cash.CurrencyPanel = null;
        AcceptPrivacy();
        // Leaving for the selector and coming back is what shows the start screen again; the
        // target set to null above must then be its own button.
        _run.Press("PlayButton");
        _run.Back();
        Assert.Same(start.SoftCurrencyButton.GameObject, cash.CurrencyPanel);
    }

    [Fact]
    public void OnTheNextStartThePanelsShowTheWalletsBalanceNotTheOneLastSavedWithTheGame()
    {
        AcceptPrivacy();
        _run.State.GamePlayedCout = 1;
        // Saves the game record before the credits below, so its balances lag behind the store's
        // when the run is restarted.
        GameModel.Instance.Save();
        // Won after the game record was last saved: a coin landing at the end of a game, a gem from a video.
        var wallet = Flipora.Game.Economy.PaymentsScript.Instance;
        wallet.CreditPlayCoins(250);
        wallet.AddHardCurrency(2);
        var store = Runtime.Services.Get<Flipora.Game.Economy.IVirtualGoodsStore>();
        // The store's balances are read before the restart and serve as the expected values
        // afterwards.
        var (coins, gems) = (store.GetBalance("soft_currency"), store.GetBalance("hard_currency"));

        _run.Restart(_ => { });
        _run.Host.Step(2);
        Assert.Equal((coins.ToString(), gems.ToString()),
            (_run.Driver.ReadText("StartScreen/SoftCurrencyButton/Balance"), _run.Driver.ReadText("StartScreen/HardCurrencyButton/Balance")));

        // Takes the wallet of the new run from Instance, not the variable from before the restart.
        // No frame is stepped before the label is read, so the credit itself must update the
        // panel.
        Flipora.Game.Economy.PaymentsScript.Instance.AddSoftCurrency(7);
        Assert.Equal((coins + 7).ToString(), _run.Driver.ReadText("StartScreen/SoftCurrencyButton/Balance"));
    }

    [Fact]
    public void CreditsShowTheVersionAndKeepTheBallFallingThroughThem()
    {
        AcceptPrivacy();
        _run.Press("CreditsButton");
        var credits = _run.View<CreditsPopupView>(ScreenIds.CreditsPopup);
        Assert.Equal(ScreenIds.CreditsPopup, _run.TopScreen);
        Assert.Equal("version: " + GameSession.AppVersion, credits.VersionText!.Value);
        var ball = credits.Ball!;
        AssertNearTheTop(ball);

        // Starts at the largest float so that the first frame's height replaces it.
        var lowest = float.MaxValue;
        var wrapped = false;
        var last = ball.Transform.LocalPosition.Y;
        // Runs 480 frames. A falling ball only gets lower, so a height above the last frame's
        // means that it was put back at the top.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            _run.Host.Step();
            var y = ball.Transform.LocalPosition.Y;
            lowest = MathF.Min(lowest, y);
            wrapped |= y > last;
            last = y;
        }
        Assert.True(wrapped, "the ball never came back to the top");
        // The lowest point must lie between -390 and -370: the ball falls at least to -370 but is
        // sent back before it passes -390.
        Assert.InRange(lowest, -390f, -370f);

        _run.Press("CreditsPopup/Panel/CloseButton");
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);

        // Opening again starts the ball from the top.
        _run.Press("CreditsButton");
        // The ball taken at the first opening is still the one shown, as the view is kept when the
        // popup closes.
        AssertNearTheTop(ball);
    }

    [Fact]
    public void CreditsNameTheLibrariesWithTheirLicencesAndTheGamesOwn()
    {
        AcceptPrivacy();
        _run.Press("CreditsButton");
        var panel = _run.View<CreditsPopupView>(ScreenIds.CreditsPopup).Panel!;
        var texts = new List<Text>();
        panel.GameObject.GetComponentsInChildren(texts);
        // The labels are joined into one text, so a name may stand in any of them. Contains minds
        // case, which makes "raylib" a separate check from "Raylib-cs".
        var shown = string.Join("\n", texts.Select(t => t.Value));
        foreach (var line in new[] { "Raylib-cs", "raylib", "zlib", "Aether.Physics2D", "Ms-PL", "SkiaSharp", "Svg.Skia", "Microsoft.Data.Sqlite",
                     "SQLitePCLRaw", "Apache-2.0", "public domain", ".NET", "A Vellumark game", "MIT licence" })
        {
            Assert.Contains(line, shown);
        }
    }

    /// <summary>The popups of the start screen; only the privacy policy waits for its button.</summary>
    [Theory]
    [InlineData(ScreenIds.CreditsPopup)]
    [InlineData(ScreenIds.HowToPlayPopup)]
    [InlineData(ScreenIds.OptionsPopup)]
    [InlineData(ScreenIds.ExitGamePopup)]
    [InlineData(ScreenIds.RateGamePopup)]
    public void EscapeClosesEachSidePopupBackToTheStartScreenAndNoFurther(string popup)
    {
        AcceptPrivacy();
        _run.Holder.ShowScreen(popup);
        _run.Host.Step();
        _run.Back();
        // One back key may close one thing. Had it reached the start screen as well, the exit
        // popup would now be open and the next check would fail.
        _run.Host.Step();
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);
        Assert.False(QuitRequest.IsRequested());
    }

    /// <summary>Within the first frame's fall of the start.</summary>
    private static void AssertNearTheTop(GameObject ball) =>
        Assert.InRange(System.Numerics.Vector3.Distance(ball.Transform.LocalPosition, CreditsPopupView.BallStart), 0f, 2f);

    [Fact]
    public void RatePopupCountsDeclinesAndStopsAtAcceptance()
    {
        AcceptPrivacy();
        // Each decline adds one to the stored state, giving 1, 2, 3 and 4, and closes the popup.
        for (var i = 1; i <= 4; i++)
        {
            _run.Holder.ShowScreen(ScreenIds.RateGamePopup);
            _run.Host.Step();
            _run.Press("RateGamePopup/Panel/NoButton");
            Assert.Equal(i, _run.Saved.RateUsState);
            Assert.Empty(_run.OpenPopups);
        }

        // The holder opens the popup directly, whatever the count. Closing it with the back key is
        // not a decline, so the state stays at 4.
        _run.Holder.ShowScreen(ScreenIds.RateGamePopup);
        _run.Back();
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(4, _run.Saved.RateUsState);

        _run.Holder.ShowScreen(ScreenIds.RateGamePopup);
        _run.Host.Step();
        _run.Press("RateGamePopup/Panel/YesButton");
        // Accepting stores 5 and opens the store page once; the declines above opened no page.
        Assert.Equal(5, _run.Saved.RateUsState);
        Assert.Equal([GameRun.StoreUrl], _run.OpenedPages);
        Assert.Empty(_run.OpenPopups);
    }
}
