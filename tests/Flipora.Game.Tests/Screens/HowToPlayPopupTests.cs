/*
 * Drives the how-to-play popup through the real game: opening, paging and closing it, the pause it
 * puts on a table, the key names it prints and the fit of its text. The tests press buttons by
 * path or tap keys, step the host so that the game reacts, then read the popup's view. The game
 * belongs to a TableRun, which one test also uses to start play.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Tests.InGame;

namespace Flipora.Game.Tests.Screens;

/// <summary>The how-to-play pages: opened from the start screen and the in-game menu, closed by Escape, the keys as bound.</summary>
public sealed class HowToPlayPopupTests : IDisposable
{
    private readonly TableRun _table = new();

    public void Dispose() => _table.Dispose();

    private GameRun Run => _table.Run;

    /// <summary>
    /// View expects exactly one screen with this id, so this throws unless the popup is held by the
    /// screen holder. It is looked up on each read, so a reopened popup is not confused with an
    /// earlier one.
    /// </summary>
    private HowToPlayPopupView Popup => Run.View<HowToPlayPopupView>(ScreenIds.HowToPlayPopup);

    private string Heading => Popup.Heading!.Value;

    private string Keys(string row) => Run.Driver.ReadText($"HowToPlayPopup/Panel/ControlsPage/{row}Keys")!;

    /// <summary>
    /// Holds the key for one frame's time and steps once more, so that consecutive taps count as
    /// separate presses.
    /// </summary>
    private void Tap(Key key)
    {
        Run.Host.HoldKey(key, Run.Host.FrameTime);
        Run.Host.Step();
    }

    [Fact]
    public void OnTheStartScreenEscapeClosesThePagesAndDoesNotAlsoAskToExit()
    {
        Run.Press("StartScreen/HowToPlayButton");
        Assert.Equal(ScreenIds.HowToPlayPopup, Run.TopScreen);
        Assert.Equal("Controls", Heading);

        Run.Back();
        // One more frame gives the same Escape the chance to reach the start screen; an exit
        // question opened by it would show in the popups below.
        Run.Host.Step();
        Assert.Empty(Run.OpenPopups);
        Assert.Equal(ScreenIds.StartScreen, Run.TopScreen);

        // The pages turn both ways round, the close button closes, and each opening starts again on the first page.
        Run.Press("StartScreen/HowToPlayButton");
        // Previous on the first page wraps to the last, "Classic game"; the two Next presses then
        // pass "Controls" and stop on "Launch".
        Run.Press("HowToPlayPopup/Panel/PreviousButton");
        Assert.Equal("Classic game", Heading);
        Run.Press("HowToPlayPopup/Panel/NextButton");
        Run.Press("HowToPlayPopup/Panel/NextButton");
        Assert.Equal("Launch", Heading);
        Assert.False(Popup.Pages[0].ActiveSelf, "the controls page still shows under the launch page");
        Run.Press("HowToPlayPopup/Panel/CloseButton");
        Assert.Empty(Run.OpenPopups);
        Run.Press("StartScreen/HowToPlayButton");
        Assert.Equal("Controls", Heading);
    }

    [Fact]
    public void FromTheInGameMenuTheTableStaysStillAndEscapeGoesBackToTheMenu()
    {
        _table.Play();
        Run.Press("LevelScreen/BackButton");
        // Reached from the keyboard as the menu's other buttons are.
        Tap(Key.Tab);
        // Tab has ringed CONTINUE, the menu's first button, and HOW TO PLAY is the one straight
        // below it.
        Tap(Key.Down);
        Assert.Equal("HowToPlayButton", Run.Holder.GetComponent<KeyboardFocus>()!.Focused?.Name);
        Tap(Key.Enter);
        Assert.Equal([ScreenIds.IngameMenuPopup, ScreenIds.HowToPlayPopup], Run.OpenPopups);

        var ball = _table.Engine._activeBallRigidBody!;
        // Taken before a full second of stepping, so any movement under the popups would show as a
        // difference.
        var before = ball.Position;
        Run.Host.StepSeconds(1);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(before, ball.Position);

        // Closes the pages only. The menu beneath is still open, so time must stay stopped until
        // the second Back.
        Run.Back();
        Assert.Equal([ScreenIds.IngameMenuPopup], Run.OpenPopups);
        Assert.Equal(0f, GameTime.TimeScale);
        Run.Back();
        // Play does not have to resume on the very next frame after the menu closes, so up to four
        // seconds are allowed.
        Assert.True(Run.Host.StepUntil(() => GameTime.TimeScale == 1f, 4f), "play did not resume after the menu");

        // Shown straight over the table (a script's "show"), it holds the game still by itself and lets it go when it closes.
        Run.Holder.ShowScreen(ScreenIds.HowToPlayPopup);
        Assert.Equal(0f, GameTime.TimeScale);
        Run.Back();
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void TheControlsShowTheKeysAsBoundAndFollowARebindingInTheOptions()
    {
        Run.Press("StartScreen/HowToPlayButton");
        Assert.Equal(("Left arrow or Left Shift", "Down arrow, Up arrow, Space or Enter", "/", "Escape"),
            (Keys("LeftFlipper"), Keys("Plunger"), Keys("NudgeRight"), Keys("Back")));
        Run.Back();

        Run.Press("StartScreen/OptionsButton");
        Run.Host.StepSeconds(0.5f);
        Run.Press("OptionsPopup/Panel/LeftFlipperButton");
        // Lets a frame pass after the button starts waiting for a key, before the new key goes
        // down.
        Run.Host.Step();
        Tap(Key.A);
        Run.Press("OptionsPopup/Panel/PlungerButton");
        Run.Host.Step();
        Tap(Key.Q);
        Run.Back();

        Run.Press("StartScreen/HowToPlayButton");
        // The new key replaces the whole list: "Left arrow or Left Shift" becomes just "A".
        Assert.Equal(("A", "Q"), (Keys("LeftFlipper"), Keys("Plunger")));
        Run.Press("HowToPlayPopup/Panel/NextButton");
        Assert.Contains("Hold Q to pull the plunger", Popup.LaunchText!.PlainText);
    }

    [Fact]
    public void EveryPageFitsThePanelWithNothingCutOff()
    {
        Run.Press("StartScreen/HowToPlayButton");
        for (var page = 0; page < Popup.Pages.Length; page++)
        {
            // The heading is read afresh for each page, so a failure names the page it happened
            // on.
            AssertAllTextShown(Popup.GameObject, Heading);
            Run.Press("HowToPlayPopup/Panel/NextButton");
        }
        Run.Back();
        Run.Press("StartScreen/CreditsButton");
        AssertAllTextShown(Run.View<CreditsPopupView>(ScreenIds.CreditsPopup).GameObject, "credits");
    }

    /// <summary>Every character of every shown text is laid out (none dropped below its rectangle) at a size that still reads.</summary>
    private static void AssertAllTextShown(GameObject root, string where)
    {
        // Filled by the call below with the texts under the root, including those on hidden pages,
        // which the loop skips.
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        foreach (var text in texts)
        {
            if (!text.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            // Lays the canvas out now, so that the glyphs and font size read next belong to the
            // current text.
            UIEventSystem.CanvasOf(text.GameObject)!.UpdateLayout();
            // Spaces and line breaks are left out of the count: "Hold Q" must give 5 glyphs.
            var visible = text.PlainText.Count(c => !char.IsWhiteSpace(c));
            Assert.True(text.Glyphs.Length == visible, $"{where}: \"{text.PlainText}\" shows {text.Glyphs.Length} of its {visible} characters");
            // Text could pass the glyph check merely by shrinking, so a size below 16 fails too.
            Assert.True(text.ResolvedFontSize >= 16, $"{where}: \"{text.PlainText}\" shrank to {text.ResolvedFontSize} px");
        }
    }
}
