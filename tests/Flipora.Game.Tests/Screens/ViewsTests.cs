/*
 * Checks the views as the game builds them and the ways between them, with each test on a GameRun
 * whose privacy popup the constructor has already accepted. A table of screen ids and button paths
 * is matched against the holder's registered screens. Other tests walk from screen to screen with
 * buttons and the back key, reading TopScreen after each step, or stop game time and watch the
 * popup panels slide in. The order of steps matters, since what a closing popup uncovers depends
 * on what was shown before it.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Tests;

namespace Flipora.Game.Tests.Screens;

public sealed class ViewsTests : IDisposable
{
    private readonly GameRun _run = new();

    /// <summary>
    /// The field initialiser has run by now, so the game exists. xUnit runs this for each test
    /// case, including each row of a theory, and so they all begin on the start screen with no
    /// popup open.
    /// </summary>
    public ViewsTests() => _run.Press("AcceptButton");

    public void Dispose() => _run.Dispose();

    /// <summary>Each view and the buttons other code and scripts reach it by.</summary>
    public static TheoryData<string, string[]> Buttons => new()
    {
        { ScreenIds.StartScreen, ["PlayButton", "ExitButton", "CreditsButton", "RateButton", "SoundButton", "SoftCurrencyButton", "HardCurrencyButton", "MoreGamesButton", "HowToPlayButton"] },
        { ScreenIds.LevelSelectorScreen, ["PlayButton", "UpgradeButton", "BackButton"] },
        { ScreenIds.LevelScreen, ["BackButton"] },
        { ScreenIds.UpgradeScreen, ["BackButton"] },
        { ScreenIds.GameOverPopup, ["Panel/RestartButton", "Panel/MenuButton"] },
        { ScreenIds.SecondChancePopup, ["Panel/CloseButton"] },
        { ScreenIds.CreditsPopup, ["Panel/CloseButton"] },
        { ScreenIds.NoCashPopup, ["Panel/CloseButton"] },
        { ScreenIds.NoHardCurrencyPopup, ["Panel/CloseButton"] },
        { ScreenIds.ExitGamePopup, ["Panel/YesButton", "Panel/NoButton", "Panel/MoreGamesButton"] },
        { ScreenIds.UpgradeAllPopup, ["Panel/CloseButton"] },
        { ScreenIds.IngameMenuPopup, ["Panel/ContinueButton", "Panel/HowToPlayButton", "Panel/ExitButton"] },
        { ScreenIds.ExitTablePopup, ["Panel/YesButton", "Panel/NoButton"] },
        { ScreenIds.RateGamePopup, ["Panel/YesButton", "Panel/NoButton"] },
        { ScreenIds.DoubleWinCardsPopup, ["Panel/CollectButton"] },
        { ScreenIds.InfoPopup, ["Panel/CloseButton"] },
        { ScreenIds.PrivacyPolicyPopup, ["Panel/AcceptButton", "Panel/PrivacyPolicyButton", "Panel/TermsAndConditionsButton"] },
        { ScreenIds.HowToPlayPopup, ["Panel/CloseButton", "Panel/PreviousButton", "Panel/NextButton"] },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EveryViewIsBuiltWithItsNamedButtons(string id, string[] buttons)
    {
        // Single throws when an id is missing from the holder or registered twice, so both
        // mistakes fail here.
        var item = _run.Holder._screens.Single(s => s.ScreenId == id);
        Assert.Equal(id, item.Screen!.Name);
        Assert.IsAssignableFrom<ScreenView>(item.View);
        // The holder's popup flag and the view's base class must agree, whichever of the two is
        // changed.
        Assert.Equal(item.IsPopup, item.View is PopupView);
        foreach (var path in buttons)
        {
            // Paths are relative to the view's own root, so "Panel/YesButton" must be found in
            // this popup even though others have one too. A missing object and an object without a
            // Button fail alike, with the id and path in the message.
            Assert.True(item.Screen.Transform.Find(path)?.GameObject.GetComponent<Button>() is not null, $"{id} has no button {path}");
        }
    }

    [Fact]
    public void TheStandInsLeadThroughTheGameAndBack()
    {
        // The selector offers the upgrades once a game has ended.
        _run.State.GamePlayedCout = 1;
        // The full path matters, because the selector has a PlayButton as well.
        _run.Press("StartScreen/PlayButton");
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.TopScreen);
        _run.Press("LevelSelectorScreen/UpgradeButton");
        Assert.Equal(ScreenIds.UpgradeScreen, _run.TopScreen);
        _run.Back();
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.TopScreen);
        _run.Press("LevelSelectorScreen/PlayButton");
        Assert.Equal(ScreenIds.LevelScreen, _run.TopScreen);

        // On the table, the back key and BackButton both open the in-game menu, and a back key in
        // the menu returns to the table instead of leaving it.
        _run.Back();
        Assert.Equal(ScreenIds.IngameMenuPopup, _run.TopScreen);
        _run.Back();
        Assert.Equal(ScreenIds.LevelScreen, _run.TopScreen);
        _run.Press("LevelScreen/BackButton");
        Assert.Equal(ScreenIds.IngameMenuPopup, _run.TopScreen);
        _run.Back();
        Assert.Equal(ScreenIds.LevelScreen, _run.TopScreen);
        _run.Press("LevelScreen/BackButton");
        _run.Press("IngameMenuPopup/Panel/ExitButton");
        Assert.Equal(ScreenIds.ExitTablePopup, _run.TopScreen);
        // Confirming the exit ends the game, so the game-over popup comes next and the selector is
        // reached through its MenuButton.
        _run.Press("ExitTablePopup/Panel/YesButton");
        Assert.Equal(ScreenIds.GameOverPopup, _run.TopScreen);
        _run.Press("GameOverPopup/Panel/MenuButton");
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.TopScreen);
        // The way out passed through three popups: the menu, the exit question and game over. None
        // of them may stay open over the selector.
        Assert.Empty(_run.OpenPopups);

        _run.Back();
        Assert.Equal(ScreenIds.StartScreen, _run.TopScreen);
    }

    /// <summary>
    /// The second value is the screen expected after the back key. Game over leads on to the
    /// selector; the other popups close and uncover the table screen.
    /// </summary>
    [Theory]
    [InlineData(ScreenIds.GameOverPopup, ScreenIds.LevelSelectorScreen)]
    [InlineData(ScreenIds.NoCashPopup, ScreenIds.LevelScreen)]
    [InlineData(ScreenIds.NoHardCurrencyPopup, ScreenIds.LevelScreen)]
    [InlineData(ScreenIds.UpgradeAllPopup, ScreenIds.LevelScreen)]
    [InlineData(ScreenIds.DoubleWinCardsPopup, ScreenIds.LevelScreen)]
    [InlineData(ScreenIds.InfoPopup, ScreenIds.LevelScreen)]
    public void BackKeyClosesTheStandInPopups(string popup, string after)
    {
        // The in-table screen opens under the popup with no table chosen, which the game reports.
        using var expected = LogErrors.Expect("no table chosen to play");
        // The table screen is shown first so that it lies under the popup and can come back when
        // the popup closes.
        _run.Holder.ShowScreen(ScreenIds.LevelScreen);
        _run.Holder.ShowScreen(popup);
        _run.Host.Step();
        if (popup is ScreenIds.DoubleWinCardsPopup or ScreenIds.GameOverPopup or ScreenIds.SecondChancePopup)
        {
            // The popups that come up as a ball drains take no key in their first half second.
            _run.Host.StepSeconds(0.5f);
        }
        _run.Back();
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(after, _run.TopScreen);
    }

    [Fact]
    public void PopupEntrancesRunOnRealTimeAndRestartCleanly()
    {
        var menu = _run.View<IngameMenuPopupView>(ScreenIds.IngameMenuPopup).Panel!;
        var exit = _run.View<ExitGamePopupView>(ScreenIds.ExitGamePopup).Panel!;
        // Stops game time, so a slide that moves at all must be running on real time.
        GameTime.TimeScale = 0;

        _run.Holder.ShowScreen(ScreenIds.IngameMenuPopup);
        // Read before a frame has run: showing the popup must itself put the panel at the start,
        // or it would appear in its final place first.
        Assert.Equal(PopupView.SlideStart, menu.LocalPosition);
        _run.Host.StepSeconds(0.55f);
        Assert.Equal(Vector3.Zero, menu.LocalPosition);

        // Reopened half-way through its slide, the panel starts over and still ends where it belongs.
        _run.Holder.ShowScreen(ScreenIds.ExitGamePopup);
        Assert.Equal(PopupView.SlideStart, exit.LocalPosition);
        // After 0.25 seconds the panel is still on its way, so the close and reopening below
        // interrupt a running slide.
        _run.Host.StepSeconds(0.25f);
        Assert.NotEqual(0f, exit.LocalPosition.Y);
        _run.Holder.CloseLastPopup();
        _run.Holder.ShowScreen(ScreenIds.ExitGamePopup);
        Assert.Equal(PopupView.SlideStart, exit.LocalPosition);
        // A count of 1 shows that the interrupted slide was dropped. If it were still active there
        // would be two, both moving the same panel. The menu's slide has already ended and adds
        // nothing.
        Assert.Equal(1, Runtime.Tweens.ActiveCount);
        _run.Host.StepSeconds(0.55f);
        Assert.Equal(Vector3.Zero, exit.LocalPosition);
        // A finished slide must leave the active tweens as well as stop at zero.
        Assert.Equal(0, Runtime.Tweens.ActiveCount);
    }
}
