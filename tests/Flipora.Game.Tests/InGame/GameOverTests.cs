/*
 * Follows the end of a game through the game over popup: the score and coin figures, the bonus
 * paid as flying coins, best scores, the buttons and the text layout. EndGame leaves by the
 * in-game menu, while other tests drain the balls; both answer any initials prompt before the
 * popup is read. The wallet, the engine's earned coins and the popup's rows change at different
 * moments, so checks come before and after SlideAndFlight. Behaviour hangs on how many games were
 * played before, which Start or the saved state sets before a game ends.
 */
using Flipora.Engine.Core;
using System.Numerics;
using Flipora.Engine.Hosting;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Replay;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Services;

namespace Flipora.Game.Tests.InGame;

public sealed class GameOverTests : IDisposable
{
    /// <summary>The slide-in and the two legs of a flying coin, with a little room.</summary>
    private const float SlideAndFlight = 0.55f + 2f + 0.1f;

    /// <summary>
    /// Not readonly, because some tests throw this default run away and build one with other
    /// settings.
    /// </summary>
    private TableRun _run = new();

    public void Dispose() => _run.Dispose();

    private GameOverPopupView Popup => _run.Run.View<GameOverPopupView>(ScreenIds.GameOverPopup);

    /// <summary>
    /// The current run is disposed before its replacement is built, so two games never stand at
    /// once; the field then owns the new one.
    /// </summary>
    private void Start(int gamesPlayed)
    {
        _run.Dispose();
        _run = new TableRun(gamesPlayed);
        _run.Play();
    }

    /// <summary>Ends the game from the in-game menu, as a player leaving it.</summary>
    private void EndGame()
    {
        _run.Run.Press("LevelScreen/BackButton");
        _run.Run.Press("IngameMenuPopup/Panel/ExitButton");
        _run.Run.Press("ExitTablePopup/Panel/YesButton");
        // A score that makes the table's list asks for initials first, and the popup follows once
        // they are kept.
        _run.KeepInitials();
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 999 / 1000 gives 0 and 12,345 / 1000 = 12.345 gives
    /// 12.
    /// </summary>
    [Theory]
    [InlineData(0L, 0)]
    [InlineData(999L, 0)]
    [InlineData(1000L, 1)]
    [InlineData(12_345L, 12)]
    // Above 2^24 the score is rounded to single precision first: 999,999,999 becomes 1e9.
    [InlineData(999_999_999L, 1_000_000)]
    public void TheBonusIsOneCoinPerThousandPointsInSinglePrecision(long score, int bonus) =>
        Assert.Equal(bonus, GameOverPopupView.BonusFor(score, 1000f));

    [Fact]
    public void TheGameOverShowsTheGamePaysTheBonusInFlyingCoinsAndCountsTheGame()
    {
        Start(gamesPlayed: 3);
        _run.Engine._scoreInstant = 12_345;
        _run.Engine._coinsEarned = 1_250;
        var coins = _run.State.SoftCurrency;
        // With its second chances used up, the drained game goes on to its game over without an
        // offer.
        _run.Engine.SecondChanceCount = 3;
        _run.DrainAll();
        _run.KeepInitials();

        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal("12,345", Popup.ScoreText!.Value);
        Assert.Equal("1,250", Popup.CoinsText!.Value);
        Assert.Equal("12", Popup.BonusCoinsText!.Value);
        // The game is counted and saved as soon as the popup opens, three before plus this one,
        // while the bonus has yet to reach the wallet.
        Assert.Equal(4, _run.Run.Saved.GamePlayedCout);
        Assert.True(AdsHelperIronSource.Instance!.Banner!.CanBeShowed);
        Assert.Equal(coins, _run.State.SoftCurrency);

        // 0.55 s of sliding in, 2 s of flight and 0.1 s to spare: 2.65 s, after which the coins
        // have landed.
        _run.Run.Host.StepSeconds(SlideAndFlight);
        Assert.Equal(coins + 12, _run.State.SoftCurrency);
        // The bonus is added to the game's earnings, 1,250 + 12 = 1,262, but the popup's coins row
        // keeps to what was picked up on the table.
        Assert.Equal(1_262, _run.Engine._coinsEarned);
        Assert.Equal("1,250", Popup.CoinsText.Value);
    }

    [Fact]
    public void CoinsPickedUpJustBeforeTheEndLandOnTheCoinsFigureAndTheBonusKeepsToItsOwnRow()
    {
        _run.State.GamePlayedCout = 3;
        _run.State.CurrentLevel = Prefabs.Level1;
        _run.Play();
        // Worth 5 bonus coins once the exit banks it, a number that cannot be mistaken for the 2
        // coins picked up.
        _run.Engine.ReportCombo(5000, false);
        // The ball runs through two of table 1's coins, then the player leaves the game while they fly to the panel.
        var coins = TableRun.Tables()[0].GetComponentsInChildren<CoinItemScript>().Take(2).ToList();
        foreach (var coin in coins)
        {
            _run.Engine._activeBall!.Transform.Position = coin.Transform.Position;
            _run.Engine._activeBallRigidBody!.Velocity = Vector2.Zero;
            Assert.True(_run.Run.Host.StepUntil(() => coin.IsCollected, 0.5f), "the ball did not take the coin");
        }
        // Read while the two coins are still in flight, so they are not in it yet and show up in
        // the sum at the end.
        var wallet = _run.State.SoftCurrency;
        EndGame();
        Assert.Equal("0", Popup.CoinsText!.Value);
        Assert.Equal("5", Popup.BonusCoinsText!.Value);

        // Adds two of the pickup's own move times to the usual wait, so both kinds of coin have
        // landed.
        _run.Run.Host.StepSeconds(SlideAndFlight + FloatCashScript.MoveTime * 2);
        Assert.Equal(0, FloatCashScript.Instance.InFlightCount);
        // The wallet gets both kinds, 2 + 5 = 7, while the popup keeps 2 and 5 in separate rows.
        Assert.Equal(wallet + 2 + 5, _run.State.SoftCurrency);
        Assert.Equal("2", Popup.CoinsText.Value);
        Assert.Equal("5", Popup.BonusCoinsText.Value);
    }

    [Fact]
    public void AScoreBelowAThousandPaysNoBonus()
    {
        _run.Play();
        _run.Engine._scoreInstant = 999;
        var coins = _run.State.SoftCurrency;
        EndGame();
        Assert.Equal("0", Popup.BonusCoinsText!.Value);
        // Just after the slide-in of 0.55 s, when bonus coins would be on their way; the longer
        // wait below rules out a late payment.
        _run.Run.Host.StepSeconds(0.6f);
        Assert.Equal(0, FloatCashScript.Instance.InFlightCount);
        _run.Run.Host.StepSeconds(SlideAndFlight);
        Assert.Equal(coins, _run.State.SoftCurrency);
    }

    /// <summary>
    /// The buttons are locked on either table, but the pointer to the upgrade button comes only on
    /// table one.
    /// </summary>
    [Theory]
    [InlineData(TableRun.Table, false)]
    [InlineData(Prefabs.Level1, true)]
    public void AfterTheFirstGameOnlyTheUpgradeButtonWorksAndOnTableOneThePointerFliesIn(string level, bool pointer)
    {
        Start(gamesPlayed: 0);
        // The first game offers no second chance: the last drain opens the game over directly.
        _run.State.CurrentLevel = level;
        _run.DrainAll();
        _run.KeepInitials();
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal(1, _run.Run.Saved.GamePlayedCout);
        Assert.False(Popup.RestartButton!.CanBePressed);
        Assert.False(Popup.MenuButton!.CanBePressed);
        Assert.True(Popup.UpgradeTableButton!.CanBePressed);
        // The driver refuses a button that cannot be pressed, so the lock holds for input and not
        // just in the flag.
        Assert.Throws<AutomationException>(() => _run.Run.Press("GameOverPopup/Panel/RestartButton"));

        var tutorial = Popup.Tutorial!;
        Assert.False(tutorial.GameObject.ActiveSelf);
        // The pointer stays hidden until the popup has slid in.
        _run.Run.Host.StepSeconds(0.55f);
        Assert.Equal(pointer, tutorial.GameObject.ActiveSelf);
        if (pointer)
        {
            // It starts more than 100 below its place, and another 0.55 s brings it exactly there.
            Assert.True(tutorial.LocalPosition.Y < Popup.TutorialPlace.Y - 100, $"pointer at {tutorial.LocalPosition}");
            _run.Run.Host.StepSeconds(0.55f);
            Assert.Equal(Popup.TutorialPlace, tutorial.LocalPosition);
        }

        // The back key still leaves for the selector.
        _run.Run.Back();
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.TopScreen);
        Assert.Empty(_run.OpenPopups);
    }

    [Fact]
    public void ExitFromTheMenuBanksTheRunningComboBeforeThePopupShowsTheScore()
    {
        _run.Play();
        _run.Engine.ReportCombo(5000, false);
        // The combo of 5,000 has not run out when the exit is pressed. Ending the game must cash
        // it first, or the popup would show no score and pay no bonus.
        EndGame();
        Assert.Equal(5000, _run.Engine._scoreInstant);
        Assert.Equal("5", Popup.BonusCoinsText!.Value);
    }

    [Fact]
    public void AReplayBeforeTheBonusFliesPaysItToTheGameItWasWonIn()
    {
        _run.State.GamePlayedCout = 3;
        _run.Play();
        _run.Engine.ReportCombo(5000, false);
        EndGame();
        var coins = _run.State.SoftCurrency;
        // Pressed before the slide-in has ended, so the bonus is still owed when the old game goes
        // away.
        _run.Run.Press("GameOverPopup/Panel/RestartButton");
        _run.Run.Host.StepSeconds(SlideAndFlight);
        // The new game's earnings stay at 0 although the wallet grows by 5: the coins belong to
        // the finished game.
        Assert.Equal(0, _run.Engine._coinsEarned);
        Assert.Equal(coins + 5, _run.State.SoftCurrency);
    }

    /// <summary>
    /// The three moments fall early in the slide-in, shortly before its end at 0.55 s, and while
    /// the coins are flying.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.45f)]
    [InlineData(0.9f)]
    public void ClosingTheGameWhileTheGameOverShowsPaysTheBonusOnce(float seconds)
    {
        _run.State.GamePlayedCout = 3;
        _run.Play();
        _run.Engine.ReportCombo(5000, false);
        var coins = _run.State.SoftCurrency;
        EndGame();
        _run.Run.Host.StepSeconds(seconds);

        // Restarts the game on the same saved data with nothing changed in between, so the checks
        // below see what survived the closing.
        _run.Run.Restart(_ => { });

        Assert.Equal(4, _run.State.GamePlayedCout);
        // Exactly 5 more: a lost bonus would leave the wallet as it was, and one paid both at
        // closing and on landing would give 10.
        Assert.Equal(coins + 5, _run.State.SoftCurrency);
    }

    [Theory]
    [InlineData("RestartButton", ScreenIds.LevelScreen)]
    [InlineData("MenuButton", ScreenIds.LevelSelectorScreen)]
    [InlineData("UpgradeTableButton", ScreenIds.UpgradeScreen)]
    public void FromTheSecondGameOnTheButtonsLeadOn(string button, string screen)
    {
        _run.Play();
        // Kept because _run.Engine names the new table's engine after a restart or an upgrade, and
        // the old one must be shown to be destroyed.
        var engine = _run.Engine;
        EndGame();

        _run.Run.Press("GameOverPopup/Panel/" + button);
        Assert.Equal(screen, _run.TopScreen);
        Assert.Empty(_run.OpenPopups);
        Assert.True(engine.IsDestroyed);
        if (screen == ScreenIds.LevelScreen)
        {
            Assert.Single(TableRun.Tables());
            Assert.NotNull(_run.Engine._activeBall);
            Assert.True(_run.Engine._canPlay);
            Assert.Equal(1f, GameTime.TimeScale);
        }
        else if (screen == ScreenIds.UpgradeScreen)
        {
            // The same table again, set up for its upgrades and not played.
            Assert.Single(TableRun.Tables());
            Assert.True(_run.Engine._isUpgradeMode);
            Assert.False(_run.Engine._canPlay);
            Assert.Null(_run.Engine._activeBall);
        }
        else
        {
            Assert.Empty(TableRun.Tables());
        }
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("back key")]
    public void TheRatePopupTheSelectorOffersAfterTheFifthGameStaysOpenAfterTheMenuClickThatOpenedIt(string how)
    {
        // Four games before this one make it the fifth, after which the selector offers the
        // rating.
        Start(gamesPlayed: 4);
        EndGame();
        // Lets the bonus land first, so the menu click is the only thing going on.
        _run.Run.Host.StepSeconds(SlideAndFlight);
        if (how == "tap")
        {
            var menu = _run.Run.Driver.Get("GameOverPopup/Panel/MenuButton");
            UIEventSystem.CanvasOf(menu)!.UpdateLayout();
            var centre = menu.Transform.Position;
            // A real touch at the button's centre, held for 0.05 s and then released, so its later
            // frames could reach the popup that the click brought up.
            _run.Run.Host.HoldTouch(Canvas.OverlayToScreen(new Vector2(centre.X, centre.Y)), 0.05f);
        }
        else
        {
            _run.Run.Back();
        }
        // Two more frames give a leftover click or key the chance to close the popup before it is
        // looked for.
        _run.Run.Host.Step(2);

        // The screen underneath is read from the holder, as the popup lies on top of it.
        Assert.Equal(ScreenIds.LevelSelectorScreen, _run.Holder._currentScreenItem.ScreenId);
        Assert.True(_run.OpenPopups.SequenceEqual([ScreenIds.RateGamePopup]), "the rate popup was closed by the click that opened the selector; open: "
            + string.Join(", ", _run.OpenPopups));
        _run.Run.Press("RateGamePopup/Panel/NoButton");
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(1, _run.Run.Saved.RateUsState);
    }

    [Theory]
    [InlineData(Prefabs.Level1, true)]
    [InlineData(Prefabs.Level4, true)]
    [InlineData(Prefabs.Level5, false)]
    public void TheUpgradeButtonIsHiddenOnlyAfterTableFive(string level, bool shown)
    {
        _run.Play();
        // Changed while another table is being played: the popup goes by the state's current level
        // when it opens.
        _run.State.CurrentLevel = level;
        EndGame();
        Assert.Equal(shown, Popup.UpgradeTableButton!.GameObject.ActiveSelf);
        // With no price set, the replay button has its normal picture and no figure.
        Assert.Equal(0, Popup.playPrice);
        Assert.Same(Popup.PlayNormalSprite, Popup.PlayButtonImage!.Sprite);
        Assert.Equal("", Popup.PlayButtonText!.Value);
    }

    [Fact]
    public void AReplayWithAPriceShowsItAndChargesItOrAsksForCoins()
    {
        _run.Play();
        EndGame();
        var coins = _run.State.SoftCurrency;

        // Set 1,400 above what the wallet holds, so the replay cannot be paid whatever the
        // starting coins are.
        Popup.SetPlayPrice(coins + 1_400);
        Assert.Same(Popup.PlayCoinSprite, Popup.PlayButtonImage!.Sprite);
        Assert.Equal((coins + 1_400).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Popup.PlayButtonText!.Value);
        _run.Run.Press("GameOverPopup/Panel/RestartButton");
        Assert.Equal([ScreenIds.GameOverPopup, ScreenIds.NoCashPopup], _run.OpenPopups);
        // The whole price is noted, not the 1,400 that are missing, and nothing is charged.
        Assert.Equal(coins + 1_400, _run.State.CashNeedToBuy);
        Assert.Equal(coins, _run.State.SoftCurrency);

        // Closes the no-cash popup alone, so the game over underneath can be pressed again with a
        // new price.
        _run.Run.Back();
        Popup.SetPlayPrice(60);
        _run.Run.Press("GameOverPopup/Panel/RestartButton");
        Assert.Equal(coins - 60, _run.State.SoftCurrency);
        Assert.Equal(ScreenIds.LevelScreen, _run.TopScreen);
        Assert.Empty(_run.OpenPopups);
    }

    /// <summary>
    /// The first score on an empty list counts as a new best. The second, 3,000, is kept as well
    /// but leaves the best at 5,000.
    /// </summary>
    [Fact]
    public void AGameThatBeatsTheTablesBestSaysNewBestKeepsTheScoreAndRaisesTheBestScore()
    {
        Start(gamesPlayed: 3);
        _run.Engine._scoreInstant = 5_000;
        EndGame();
        Assert.True(Popup.NewBestText!.GameObject.ActiveSelf, "no NEW BEST! on a first score");
        Assert.Equal("NEW BEST!", Popup.NewBestText.Value);
        Assert.Equal("BEST 5,000", Popup.BestText!.Value);
        Assert.Equal(5_000, _run.Run.Saved.BestScore);

        // The next game is started directly and not by a button, so the old popup has to be closed
        // by hand.
        _run.Holder.CloseAllPopups();
        _run.Play();
        _run.Engine._scoreInstant = 3_000;
        EndGame();
        Assert.False(Popup.NewBestText.GameObject.ActiveSelf, "NEW BEST! under the best");
        Assert.Equal("BEST 5,000", Popup.BestText.Value);
        Assert.Equal(5_000, _run.Run.Saved.BestScore);
        var kept = Runtime.Services.Get<HighScoreTable>().Top(TableRun.Table);
        // Both games are in the list, highest first.
        Assert.Equal([5_000L, 3_000L], kept.Select(k => k.Score));

        // The selector's page of a table shows its best (this run plays the development table, on no page).
        Runtime.Services.Get<HighScoreTable>().Add("Levels/morvik", 7_777, DateTimeOffset.Now);
        _run.Run.Press("GameOverPopup/Panel/MenuButton");
        Assert.Equal("BEST 7,777  ---", _run.Run.View<LevelSelectorScreenView>(ScreenIds.LevelSelectorScreen).BestText!.Value);
    }

    /// <summary>Where the text's characters are drawn, in the world, by its own font's measures; empty when nothing is drawn.</summary>
    private static System.Drawing.RectangleF Drawn(Text text)
    {
        var font = text.ResolvedFont;
        // The bounds start the wrong way round, so the first glyph's corner replaces both. With no
        // glyph they stay that way and the width and height come out negative.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var glyph in text.Glyphs)
        {
            // The font's measures are per unit of size: an advance of 0.5 at size 40 puts the
            // right edge 20 beyond the origin.
            var right = glyph.Origin.X + font.Advance(glyph.Codepoint) * glyph.Size;
            // Bottom left and top right are enough for text that is not rotated. The height runs
            // from descender to ascender whatever the letter, so lines are kept apart by their
            // full font height.
            foreach (var corner in new[] { new Vector2(glyph.Origin.X, glyph.Origin.Y + font.Descender * glyph.Size),
                         new Vector2(right, glyph.Origin.Y + font.Ascender * glyph.Size) })
            {
                // World positions take in the scale and place of every parent, so texts on
                // different objects can be compared with one another and with the panel.
                var world = text.Transform.TransformPoint(corner);
                min = Vector2.Min(min, world);
                max = Vector2.Max(max, world);
            }
        }
        return new System.Drawing.RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Measured with the headless run's built-in font and with the font the window finds on this system, regular and bold.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANineDigitNewBestIsDrawnWholeInsideThePopup_ScoreBestAndBadgeApart(bool windowFont)
    {
        Start(gamesPlayed: 3);
        _run.Engine._scoreInstant = 999_999_999;
        EndGame();
        if (windowFont)
        {
            var regular = FontLocator.LoadDefault();
            // Looks for the bold face beside the regular one by name, as Sans-Bold.ttf next to
            // Sans.ttf; where there is none, the badge is measured in the regular face.
            var boldPath = regular.Path is { } path ? Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "-Bold" + Path.GetExtension(path)) : "";
            Popup.ScoreText!.Font = regular;
            Popup.BestText!.Font = regular;
            Popup.NewBestText!.Font = File.Exists(boldPath) ? Font.Load(boldPath) : regular;
        }
        // Well beyond the 0.55 s slide-in, so the texts are measured at rest.
        _run.Run.Host.StepSeconds(1.2f);
        Assert.True(Popup.NewBestText!.GameObject.ActiveInHierarchy, "no NEW BEST!");

        Span<Vector2> corners = stackalloc Vector2[4];
        Popup.Panel!.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, bottom left and top right, which is enough for
        // an upright panel.
        var panel = new System.Drawing.RectangleF(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
        (string Name, Text Text, string Shown)[] texts =
        [
            ("score", Popup.ScoreText!, "999,999,999"), ("best", Popup.BestText!, "BEST 999,999,999"), ("badge", Popup.NewBestText, "NEW BEST!"),
        ];
        var drawn = new System.Drawing.RectangleF[texts.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            var (name, text, shown) = texts[i];
            Assert.Equal(shown, text.Value);
            var glyphs = new System.Text.StringBuilder();
            foreach (var glyph in text.Glyphs)
            {
                glyphs.Append((char)glyph.Codepoint);
            }
            // The glyphs carry no spaces, so these are taken out of the expected text too. A
            // shorter string here would mean that characters were dropped to make the text fit.
            Assert.True(glyphs.ToString() == shown.Replace(" ", ""), $"the {name} is drawn as \"{glyphs}\"");
            drawn[i] = Drawn(text);
            Assert.True(panel.Contains(drawn[i]), $"the {name} at {drawn[i]} runs out of the popup {panel}");
            // Compares with the texts already measured, so each pair is tested once and none with
            // itself.
            for (var j = 0; j < i; j++)
            {
                Assert.False(drawn[i].IntersectsWith(drawn[j]), $"the {name} at {drawn[i]} runs into the {texts[j].Name} at {drawn[j]}");
            }
        }
    }

    /// <summary>
    /// One player gets the main game's popup with the list of the best, four get a classic game's
    /// ranking, and each layout must keep its texts apart.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void NoTwoTextsOfTheGameOverRunIntoEachOther_WithAFullListOfTheBestOrTheRankingOfFourPlayers(int players)
    {
        // A new run is made without playing yet, because the mode, the player count and the stored
        // scores have to be in place before the game starts.
        _run.Dispose();
        _run = new TableRun(gamesPlayed: 3);
        var scores = Runtime.Services.Get<HighScoreTable>();
        if (players > 1)
        {
            Runtime.Services.Get<PlayMode>().Mode = GameMode.Classic;
            _run.State.PlayerCount = players;
        }
        var key = (players > 1 ? GameMode.Classic : GameMode.Main).ScoreKey("Levels/morvik");
        // Nine scores from 100,000 to 900,000, stored under the key of the mode about to be
        // played.
        for (var i = 1; i <= 9; i++)
        {
            scores.Add(key, 100_000 * i, DateTimeOffset.Now);
        }
        _run.Play();
        _run.Engine._scoreInstant = 450_000;
        EndGame();
        // Initials may be asked for more than once when several players made the list, or not at
        // all, so prompts are answered until none is on top.
        while (_run.TopScreen == ScreenIds.InitialsPopup)
        {
            _run.KeepInitials();
        }
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        _run.Run.Host.StepSeconds(1.2f);

        var texts = new List<Text>();
        Popup.Panel!.GameObject.GetComponentsInChildren(texts);
        // Inactive and blank texts draw nothing that could collide, and a button's caption is left
        // out because it belongs to the button.
        var shown = texts.Where(t => t.GameObject.ActiveInHierarchy && t.PlainText.Trim().Length > 0 && t.GameObject.GetComponentInParent<Button>() is null).ToList();
        // Guards against passing on an almost empty popup: four players need at least 4 × 3 = 12
        // texts, a single one at least 8.
        Assert.True(shown.Count >= (players > 1 ? players * 3 : 8), $"only {shown.Count} texts are shown");
        var drawn = shown.Select(Drawn).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            // A title's shadow is the same text a little offset.
            for (var j = 0; j < i; j++)
            {
                Assert.False(shown[i].PlainText != shown[j].PlainText && drawn[i].IntersectsWith(drawn[j]),
                    $"\"{shown[i].PlainText}\" at {drawn[i]} runs into \"{shown[j].PlainText}\" at {drawn[j]}");
            }
        }
    }

    [Fact]
    public void AScoreEqualToTheBestIsNotANewBestAndOnePointMoreIs()
    {
        Start(gamesPlayed: 3);
        _run.Engine._scoreInstant = 5_000;
        EndGame();

        // Order matters, as each round plays against the list left by the one before: 5,000 meets
        // a best of 5,000 and is not new, then 5,001 beats it by one point.
        foreach (var (score, newBest, best) in new[] { (5_000L, false, "BEST 5,000"), (5_001L, true, "BEST 5,001") })
        {
            _run.Holder.CloseAllPopups();
            _run.Play();
            _run.Engine._scoreInstant = score;
            EndGame();
            // The message says what was seen, so it reads "is not" when the badge was expected and
            // missing.
            Assert.True(newBest == Popup.NewBestText!.GameObject.ActiveSelf, $"a score of {score:N0} after a best of 5,000 {(newBest ? "is not" : "is")} shown as NEW BEST!");
            Assert.Equal(best, Popup.BestText!.Value);
        }
    }

    [Fact]
    public void AFinishedGameIsDatedByTheRunsClockInItsHighScoreAndInTheNameOfItsKeptReplay()
    {
        _run.Dispose();
        // The clock stands still at a time with milliseconds, so the stored dates can be compared
        // exactly; recording is on so that a replay is kept.
        _run = new TableRun(gamesPlayed: 3, recordGames: true, clock: new FixedClock(new DateTimeOffset(2026, 12, 24, 20, 15, 30, 250, TimeSpan.Zero)));
        _run.Play();
        _run.Engine._scoreInstant = 4_200;
        EndGame();

        var kept = Assert.Single(Runtime.Services.Get<HighScoreTable>().Top(TableRun.Table));
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 20, 15, 30, 250, TimeSpan.Zero), kept.PlayedAt);
        var game = Assert.Single(Directory.GetFiles(_run.Run.Session.ReplaysDirectory, "game-*.replay"));
        // The clock's 20:15:30.250 becomes 201530-250 in the name, after the date as 20261224.
        Assert.Equal("game-20261224-201530-250-test.replay", Path.GetFileName(game));
        // The date is checked inside the replay too, so the header agrees with the name to the
        // millisecond.
        Assert.Equal(new DateTime(2026, 12, 24, 20, 15, 30, 250), ReplayFile.Read(game).Header.Recorded);
    }
}
