/*
 * Plays classic games through the real screens and checks what sets them apart from the main game:
 * three balls, one extra ball at a set score, and no coins, adverts, second chance or counted
 * game. StartClassicOfTable1 goes by way of the selector, while other tests set PlayMode directly
 * before Play or a restart, which is when the mode takes effect. Bank turns a reported combo into
 * score by letting its time run out, and the TableRun drains balls and answers the initials prompt
 * that precedes the game over.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Ads;

namespace Flipora.Game.Tests.InGame;

/// <summary>A classic game as a player meets it: CLASSIC on the selector, three balls and an extra ball, played for score alone.</summary>
public sealed class ClassicGameTests : IDisposable
{
    /// <summary>
    /// Also the key of the main game's scores for this table; the classic scores are kept under the
    /// same path with #classic added.
    /// </summary>
    private const string Table1 = "Levels/morvik";

    /// <summary>
    /// An interstitial is ready from the start, so when none is shown the game chose not to, and it
    /// was not for want of an advert.
    /// </summary>
    private readonly ScriptedAdNetwork _adverts = new() { InterstitialReady = true };
    private readonly TableRun _run;

    public ClassicGameTests() => _run = new TableRun(gamesPlayed: 3, _adverts);

    public void Dispose() => _run.Dispose();

    private LevelEngine Engine => _run.Engine;

    private GameOverPopupView Popup => _run.Run.View<GameOverPopupView>(ScreenIds.GameOverPopup);

    private bool Active(string path) => _run.Run.Driver.IsActive(path);

    /// <summary>From the start screen to table 1's CLASSIC, with the table started.</summary>
    private void StartClassicOfTable1()
    {
        _run.Run.Press("StartScreen/PlayButton");
        Assert.True(Active("LevelSelectorScreen/ClassicButton"), "the selector offers no CLASSIC on table 1");
        _run.Run.Press("LevelSelectorScreen/ClassicButton");
        Assert.True(_run.Run.Host.StepUntil(() => LevelEngine.Instance is { _canPlay: true }, 3f), "the classic game did not start");
    }

    /// <summary>Banks a score as hits would: reported, then cashed once the combo's time is out.</summary>
    private void Bank(long score)
    {
        Engine.ReportCombo(score, false);
        // The extra 0.1 s carries the run past the end of the combo, when its points move into the
        // score.
        _run.Run.Host.StepSeconds(LevelEngine.ComboTime + 0.1f);
    }

    [Fact]
    public void AClassicGameServesThreeBallsEndsWithoutOfferOrAdvertAndEarnsNothingButItsOwnBestScore()
    {
        var coins = _run.State.SoftCurrency;
        var gems = _run.State.HardCurrency;
        StartClassicOfTable1();
        Assert.Equal(GameMode.Classic, Engine.Mode);
        Assert.Equal("BALL 1/3", Engine._scoreText!.GetComponent<ScoreStrip>()!.BallLine);
        // _livesCount leaves out the ball in play: ball 1 of 3 has 2 behind it.
        Assert.Equal(2, Engine._livesCount);
        // Adverts may have been asked for on the way through the menus, so only calls after this
        // point are held against the classic game.
        var callsAtStart = _adverts.Calls.Count;

        // The ball runs through a coin of the table: it is taken, but no coin flies and none is paid.
        var coin = TableRun.Tables()[0].GetComponentsInChildren<CoinItemScript>()[0];
        // The ball is put on the coin and stopped, so the touch does not depend on how it would
        // have rolled there.
        Engine._activeBall!.Transform.Position = coin.Transform.Position;
        Engine._activeBallRigidBody!.Velocity = Vector2.Zero;
        Assert.True(_run.Run.Host.StepUntil(() => coin.IsCollected, 0.5f), "the ball did not take the coin");
        Assert.Equal(0, FloatCashScript.Instance.InFlightCount);
        Bank(12_345);

        // Drains until no ball is served any more. The offer is looked for after every drain, the
        // last included, since that is where the main game makes it.
        while (Engine._activeBall is not null)
        {
            _run.Drain();
            Assert.DoesNotContain(ScreenIds.SecondChancePopup, _run.OpenPopups);
        }
        Assert.Equal(3, Engine.BallsServed);
        _run.KeepInitials();
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        // Long enough for a bonus coin to have flown or an advert to have come up, so the checks
        // below are not merely too early.
        _run.Run.Host.StepSeconds(3f);

        Assert.Equal("12,345", Popup.ScoreText!.Value);
        Assert.False(Active("GameOverPopup/Panel/CoinsText") || Active("GameOverPopup/Panel/BonusCoinsText"), "the popup shows coins of a classic game");
        Assert.False(Active("GameOverPopup/Panel/UpgradeTableButton"), "the popup offers upgrades after a classic game");
        Assert.True(Popup.RestartButton!.Interactable && Popup.MenuButton!.Interactable);
        Assert.False(AdsHelperIronSource.Instance!.Banner!.CanBeShowed, "the banner came up at a classic game's end");
        Assert.Equal(0, _adverts.CountOf("ShowInterstitial"));
        Assert.DoesNotContain("DisplayBanner", _adverts.Calls.Skip(callsAtStart));
        Assert.Equal((coins, gems), (_run.State.SoftCurrency, _run.State.HardCurrency));
        Assert.Equal(0, FloatCashScript.Instance.InFlightCount);
        Assert.Equal(3, _run.State.GamePlayedCout);
        var scores = Runtime.Services.Get<HighScoreTable>();
        Assert.Equal([12_345L], scores.Top(Table1 + "#classic").Select(s => s.Score));
        Assert.Empty(scores.Top(Table1));

        // REPLAY plays the same mode again.
        _run.Run.Press("GameOverPopup/Panel/RestartButton");
        // The finished engine had served 3 balls, so asking for BallsServed 1 makes sure the wait
        // ends on the new game.
        Assert.True(_run.Run.Host.StepUntil(() => LevelEngine.Instance is { _canPlay: true, BallsServed: 1 }, 3f), "no new game");
        Assert.Equal((GameMode.Classic, 2), (Engine.Mode, Engine._livesCount));
    }

    [Fact]
    public void PlayAfterAClassicGameIsTheMainGameAgainWithItsTwoBallsAndItsOffer()
    {
        StartClassicOfTable1();
        Engine.ForceGameOver();
        _run.Run.Press("GameOverPopup/Panel/MenuButton");
        _run.Run.Press("LevelSelectorScreen/PlayButton");
        Assert.True(_run.Run.Host.StepUntil(() => LevelEngine.Instance is { _canPlay: true }, 3f), "the game did not start");
        // One ball in reserve plus the one in play makes the main game's two.
        Assert.Equal((GameMode.Main, 1), (Engine.Mode, Engine._livesCount));
        _run.DrainAll();
        Assert.Equal([ScreenIds.SecondChancePopup], _run.OpenPopups);
    }

    [Fact]
    public void TheExtraBallComesOnceAtTheTablesScoreWithItsMessageAndTheThirdBallInTheMagazine()
    {
        // Table 1 gives its extra ball at 70,000.
        Runtime.Services.Get<PlayMode>().Mode = GameMode.Classic;
        _run.State.CurrentLevel = Table1;
        _run.Play();
        var magazine = Engine._ballHolder!.GetComponent<BallHolderScript>()!;
        var strip = Engine._scoreText!.GetComponent<ScoreStrip>()!;
        // One point short of the 70,000, to show that the ball is not given early; the single
        // point banked next reaches it exactly.
        Bank(69_999);
        Assert.Equal((2, false), (Engine._livesCount, Engine.ExtraBallGiven));
        Assert.False(magazine.Ball3!.ActiveSelf);

        Bank(1);
        Assert.Equal(3, Engine._livesCount);
        Assert.Equal(GameModeRules.ExtraBallText, strip.Message);
        Assert.True(magazine.Ball3!.ActiveSelf, "the magazine does not show the third ball");
        Assert.Equal("BALL 1/4", strip.BallLine);

        // Takes the score to 570,000, far beyond the threshold, and the count stays at 3, so the
        // extra ball is given once.
        Bank(500_000);
        Assert.Equal(3, Engine._livesCount);
        _run.DrainAll();
        // Three balls and the extra one; it is really served, not just shown in the magazine.
        Assert.Equal(4, Engine.BallsServed);
        _run.KeepInitials();
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
    }

    [Fact]
    public void TheMainGameEarnsNoExtraBallAndAComboCashedAtAClassicGamesEndEarnsNone()
    {
        _run.Play();
        Bank(20_000);
        Assert.Equal((1, false), (Engine._livesCount, Engine.ExtraBallGiven));
        Engine.ForceGameOver();
        _run.KeepInitials();

        // Set between the two games: the restart below then starts a classic game, though the one
        // just finished was a main game.
        Runtime.Services.Get<PlayMode>().Mode = GameMode.Classic;
        _run.Run.Press("GameOverPopup/Panel/RestartButton");
        // The finished game still holds its 20,000, so a score of 0 tells the new engine from the
        // old one.
        Assert.True(_run.Run.Host.StepUntil(() => LevelEngine.Instance is { _canPlay: true, _scoreInstant: 0 }, 3f), "no new game");
        // The combo is still running when the game is ended, so ending it cashes the 20,000. The
        // points count, but a ball earned at that moment would come to a game already over.
        Engine.ReportCombo(20_000, false);
        Engine.ForceGameOver();
        Assert.Equal((20_000L, false), (Engine._scoreInstant, Engine.ExtraBallGiven));
        _run.KeepInitials();
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
    }

    [Fact]
    public void TheDoubleUpHolePaysItsBonusAndGivesTheBallBackWithoutTheCardGame()
    {
        var hole = new Vector2(150, -110);
        Runtime.Services.Get<PlayMode>().Mode = GameMode.Classic;
        _run.State.CurrentLevel = "Levels/features";
        _run.Play();
        var ball = Engine._activeBallRigidBody!;
        // The ball is placed by hand and never leaves the plunger, so the flag that it has started
        // is set by hand as well.
        Engine._isBallStarted = true;
        ball.Transform.Position = new Vector3(hole.X, hole.Y + 30, 0);
        ball.Velocity = new Vector2(0, -100);
        Assert.True(_run.Run.Host.StepUntil(() => ball.IsKinematic, 1f), "the hole did not take the ball");

        // In the main game the cards would be open within this time. Here the bonus is banked, no
        // popup is open and time runs at full speed.
        _run.Run.Host.StepSeconds(1.2f);
        Assert.Equal(10_000, Engine._scoreInstant);
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(1f, Flipora.Engine.Timing.GameTime.TimeScale);
        // By now 2.7 s have passed since the hole took the ball, and it must be free again and be
        // the same ball, not a newly served one.
        _run.Run.Host.StepSeconds(1.5f);
        Assert.False(ball.IsKinematic, "the ball was not given back");
        Assert.Same(ball, Engine._activeBallRigidBody);
    }
}
