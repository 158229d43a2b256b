/*
 * Plays the double-up card game through the real game loop, from the ball falling into the hole to
 * the pot being banked. Swallow brings a test to the open popup; the test then guesses or collects
 * by key, button or Back, and reads the popup and the engine's score. While the popup is open the
 * table is paused with a time scale of 0, yet the popup's slide, key delay and card turns go on.
 * Cards are not fixed in advance, so tests either work out the result from the last card drawn or
 * hold for both outcomes.
 */
using System.Numerics;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;
using Flipora.Game.Economy;
using Flipora.Game.Features;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.InGame;

namespace Flipora.Game.Tests.Features;

/// <summary>The card game as a player meets it: the feature table played in the real game, the ball dropped into the double-up hole.</summary>
public sealed class CardGameTests : IDisposable
{
    private const string Panel = "DoubleWinCardsPopup/Panel/";
    /// <summary>
    /// Positions on the feature table: Hole is where the ball is swallowed, Return is near where it
    /// comes out after a win or an unplayed pot. After a loss it falls from Hole instead.
    /// </summary>
    private static readonly Vector2 Hole = new(150, -110);
    private static readonly Vector2 Return = new(-180, 10);

    private readonly TableRun _run = new();

    public CardGameTests()
    {
        // The level is chosen before Play so that the run opens on the feature table.
        _run.State.CurrentLevel = "Levels/features";
        _run.Play();
    }

    public void Dispose() => _run.Dispose();

    private DoubleWinCardsPopup Popup => _run.Run.View<DoubleWinCardsPopup>(ScreenIds.DoubleWinCardsPopup);

    private LevelEngine Engine => _run.Engine;

    /// <param name="settle">Waits for the panel to slide in and the keys to wake; otherwise returns as the popup opens.</param>
    private void Swallow(bool settle = true)
    {
        // A ball lost from the hole may have drained since: play on with the next one, never reaching the game's end.
        Engine._livesCount = Math.Max(Engine._livesCount, 1);
        Assert.True(_run.Run.Host.StepUntil(() => Engine._activeBallRigidBody is not null, 3f), "no ball was served");
        // The ball is placed 30 units above the hole, moving down at 100 units a second, so it
        // arrives in about 0.3 s, well inside the 1.5 s allowed below.
        var ball = Engine._activeBallRigidBody!;
        Engine._isBallStarted = true;
        ball.Transform.Position = new Vector3(Hole.X, Hole.Y + 30, 0);
        ball.Velocity = new Vector2(0, -100);
        Assert.True(_run.Run.Host.StepUntil(() => _run.TopScreen == ScreenIds.DoubleWinCardsPopup, 1.5f), "the card game did not open");
        // The panel slides in on real time, over the paused table.
        if (settle)
        {
            // Just over the half second during which the popup ignores keys.
            _run.Run.Host.StepSeconds(0.55f);
        }
    }

    private KeyboardFocus Focus => _run.Holder.GetComponent<KeyboardFocus>()!;

    /// <summary>
    /// A snapshot compared by value: an equal tuple before and after a key means that no card was
    /// drawn and neither the pot nor the banked score moved.
    /// </summary>
    private (int Draws, long Pot, long Banked) Cards => (Popup._prewCards.Count, Popup._vyhra, Engine._scoreInstant);

    private void Key(Key key) => _run.Run.Host.HoldKey(key, 0.05f);

    [Fact]
    public void TheCardGameOpensOverThePausedTableWithTheBankedScoreAsThePot()
    {
        Swallow();
        // The pot starts as the whole banked score, so 10,000 here gives an offer of 20,000 on the
        // double button.
        Assert.Equal(10_000, Engine._scoreInstant);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(FloatCashScript.Instance.GameObject.ActiveSelf);
        Assert.Equal("10,000", Popup.GambleAmoutText!.Value);
        Assert.Equal("2x Bet 20,000", Popup.DoubleBetText!.Value);
        Assert.Equal("1 / 1", Popup.PokusText!.Value);
        Assert.Equal("TAKE", Popup.CollectButtonText!.Value);
        Assert.True(Popup.RedButton!.Interactable && Popup.BlackButton!.Interactable);
        // Five past draws and one card lying face down.
        Assert.Equal(6, Popup.CardsList.Count);
        AssertRowShowsTheLastFiveDraws();
    }

    [Fact]
    public void CollectingWithoutAGuessKeepsTheScoreAndGivesTheBallBack()
    {
        Swallow();
        _run.Run.Press(Panel + "CollectButton");
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(FloatCashScript.Instance.GameObject.ActiveSelf);
        // Time runs again once the popup has closed; this lets the ball leave the hole and reach
        // the return point.
        _run.Run.Host.StepSeconds(1.2f);
        Assert.Equal(10_000, Engine._scoreInstant);
        var ball = Engine._activeBallRigidBody!;
        Assert.False(ball.IsKinematic);
        Assert.True(Vector2.Distance(ball.Position, Return) < 40f, $"ball at {ball.Position}");
    }

    /// <summary>Guesses red with its key until one guess has been won and one lost; each pays or takes the pot as it should.</summary>
    [Fact]
    public void ARightGuessDoublesThePotAndAWrongOneLosesItAll()
    {
        var won = false;
        var lost = false;
        // Stops as soon as both outcomes have been seen. If each guess were an even chance, twelve
        // in a row would all go the same way about once in 2,048 runs.
        for (var game = 0; game < 12 && !(won && lost); game++)
        {
            Swallow();
            // Read anew each round, because the previous rounds have doubled or wiped the banked
            // score.
            var stake = Engine._scoreInstant;
            Assert.True(stake > 0);
            Key(Flipora.Engine.Input.Key.R);
            Assert.True(Popup._isTweening);
            // Long enough for the card to finish turning; the result is not checked until
            // _isTweening has cleared.
            _run.Run.Host.StepSeconds(1.2f);
            Assert.False(Popup._isTweening);
            // A guess appends its card to _prewCards, so the last entry is the one that decided
            // this round.
            var right = CardItemScript.IsRed(Popup._prewCards[^1]);
            AssertRowShowsTheLastFiveDraws();
            if (right)
            {
                won = true;
                Assert.Equal(2 * stake, Popup._vyhra);
                Assert.Equal((2 * stake).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Popup.GambleAmoutText!.Value);
                Assert.Equal("Congratulations you win!", Popup.PokusText!.Value);
                Assert.Equal("TAKE", Popup.CollectButtonText!.Value);
            }
            else
            {
                lost = true;
                Assert.Equal(0, Popup._vyhra);
                Assert.Equal("Too bad.", Popup.PokusText!.Value);
                Assert.Equal("CONTINUE", Popup.CollectButtonText!.Value);
            }
            // The hole allows one guess here, so a win shuts the guess buttons just as a loss
            // does.
            Assert.False(Popup.RedButton!.Interactable || Popup.BlackButton!.Interactable);

            Key(Flipora.Engine.Input.Key.C);
            Assert.Empty(_run.OpenPopups);
            _run.Run.Host.StepSeconds(0.3f);
            // The pot reaches the engine's score only after collecting: a stake of 10,000 becomes
            // 20,000 or 0.
            Assert.Equal(right ? 2 * stake : 0, Engine._scoreInstant);
            var ball = Engine._activeBallRigidBody!;
            if (right)
            {
                // At 0.3 s a won ball is still held, kinematic, in the hole; 0.8 s later it must
                // be out at the return point.
                Assert.True(ball.IsKinematic, "a won ball left the hole before it had shrunk away");
                _run.Run.Host.StepSeconds(0.8f);
                Assert.True(Vector2.Distance(ball.Position, Return) < 60f, $"a won ball came out at {ball.Position}");
            }
            else
            {
                Assert.True(MathF.Abs(ball.Position.X - Hole.X) < 5f && ball.Position.Y < Hole.Y, $"a lost ball fell to {ball.Position}");
            }
            // The hole opens again 2 s after the ball has left it.
            _run.Run.Host.StepSeconds(2f);
        }
        Assert.True(won && lost, "twelve guesses were all won or all lost");
    }

    [Fact]
    public void TheBackKeyCollectsButNotWhileACardIsTurning()
    {
        Swallow();
        _run.Run.Press(Panel + "BlackButton");
        // Pressed while the card is still turning, so it must be ignored; the same key closes the
        // popup once the turn is over.
        _run.Run.Back();
        Assert.Equal([ScreenIds.DoubleWinCardsPopup], _run.OpenPopups);
        _run.Run.Host.StepSeconds(1.2f);
        // Either double the stake or nothing, depending on the card. Comparing with this value
        // keeps the test valid for both.
        var pot = Popup._vyhra;
        _run.Run.Back();
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(1f, GameTime.TimeScale);
        _run.Run.Host.Step(2);
        Assert.Equal(pot, Engine._scoreInstant);
    }

    [Fact]
    public void WithSeveralGuessesTheCounterCountsThemAndAPotOfNothingCannotBeStaked()
    {
        // Set before the ball is swallowed, so that the popup opens with three guesses and, as the
        // hole adds no score, with an empty pot.
        DoubleUpDiera.Instance!._maxLevel = 3;
        DoubleUpDiera.Instance._addScore = 0;
        Swallow();
        Assert.Equal("Too bad.", Popup.PokusText!.Value);
        Assert.Equal("CONTINUE", Popup.CollectButtonText!.Value);
        Assert.False(Popup.RedButton!.Interactable || Popup.BlackButton!.Interactable);
        // The key must be as dead as the switched-off button: the number of draws may not change.
        var draws = Popup._prewCards.Count;
        Key(Flipora.Engine.Input.Key.B);
        Assert.Equal(draws, Popup._prewCards.Count);

        // Collecting nothing drops the ball from the hole.
        _run.Run.Press(Panel + "CollectButton");
        _run.Run.Host.StepSeconds(0.3f);
        var ball = Engine._activeBallRigidBody!;
        Assert.True(ball.Position.Y < Hole.Y && MathF.Abs(ball.Position.X - Hole.X) < 30f, $"ball at {ball.Position}");
        _run.Run.Host.StepSeconds(2f);

        // Banks 1,500 through a combo, since the hole still adds nothing; the pot in the second
        // game is then exactly that amount.
        Engine.ReportCombo(1500, false);
        _run.Run.Host.StepSeconds(1.6f);
        Swallow();
        Assert.Equal("1 / 3", Popup.PokusText!.Value);
        Assert.Equal("1,500", Popup.GambleAmoutText!.Value);
        _run.Run.Press(Panel + "RedButton");
        _run.Run.Host.StepSeconds(1.2f);
        // Only a win leads to a second guess: 1,500 has become 3,000, so the next offer is 6,000.
        // After a loss there is nothing further to check.
        if (Popup._vyhra > 0)
        {
            Assert.Equal("2 / 3", Popup.PokusText!.Value);
            Assert.Equal("2x Bet 6,000", Popup.DoubleBetText!.Value);
            Assert.True(Popup.RedButton!.Interactable);
        }
    }

    /// <summary>A player still working the flippers or the plunger as the ball drops into the hole loses nothing by it.</summary>
    [Fact]
    public void TheFlipperAndPlungerKeysDoNothingInTheCardGame()
    {
        Swallow();
        var before = Cards;
        // The flipper is watched as well as the cards, since a key could pass through the popup to
        // the table beneath.
        var flipper = Engine.GetComponentInChildren<FlipperScriptLeft>()!;
        foreach (var key in new[] { Flipora.Engine.Input.Key.Left, Flipora.Engine.Input.Key.Right, Flipora.Engine.Input.Key.LeftShift,
                     Flipora.Engine.Input.Key.RightShift, Flipora.Engine.Input.Key.Down, Flipora.Engine.Input.Key.Up })
        {
            Key(key);
            Assert.False(flipper.LeftDown, $"{key} raised the flipper under the card game");
            Assert.False(Popup._isTweening, $"{key} drew a card");
            Assert.Equal(before, Cards);
            Assert.Equal([ScreenIds.DoubleWinCardsPopup], _run.OpenPopups);
            // The arrow keys must not move the focus either, or a later confirm key could land on
            // a guess.
            Assert.Same(Popup.CollectButton, Focus.Focused);
        }
    }

    [Fact]
    public void NoKeyActsInTheFirstHalfSecondOfRealTimeThenTheCardKeysGuessAndCollect()
    {
        // Returns as the popup opens, so the keys below fall inside the delay: four keys of 0.05 s
        // take about 0.2 s.
        Swallow(settle: false);
        var before = Cards;
        foreach (var key in new[] { Flipora.Engine.Input.Key.R, Flipora.Engine.Input.Key.B, Flipora.Engine.Input.Key.C, Flipora.Engine.Input.Key.Escape })
        {
            Key(key);
        }
        Assert.Equal(before, Cards);
        Assert.False(Popup._isTweening);
        Assert.Equal([ScreenIds.DoubleWinCardsPopup], _run.OpenPopups);

        // The table stands still the whole time: the half second is counted in real time.
        _run.Run.Host.StepSeconds(0.35f);
        Assert.Equal(0f, GameTime.TimeScale);
        Key(Flipora.Engine.Input.Key.B);
        Assert.True(Popup._isTweening, "B did not guess black once the popup had been open half a second");
        Assert.Equal(before.Draws + 1, Popup._prewCards.Count);
        _run.Run.Host.StepSeconds(1.2f);
        var pot = Popup._vyhra;
        Key(Flipora.Engine.Input.Key.C);
        Assert.Empty(_run.OpenPopups);
        _run.Run.Host.Step(2);
        Assert.Equal(pot, Engine._scoreInstant);
    }

    [Fact]
    public void TheRingStartsOnTakeSoAConfirmKeyKeepsThePotAndOnlyTabMovesIt()
    {
        Swallow();
        Assert.Same(Popup.CollectButton, Focus.Focused);
        Assert.True(Popup.CollectButton!.Transform.Find("KeyboardFocusRing")!.GameObject.ActiveSelf, "the ring is not shown on TAKE");

        Key(Flipora.Engine.Input.Key.Tab);
        Assert.NotSame(Popup.CollectButton, Focus.Focused);
        // Tab goes round a closed ring, and the limit of three further presses keeps a broken ring
        // from looping for ever.
        for (var i = 0; i < 3 && Focus.Focused != Popup.CollectButton; i++)
        {
            Key(Flipora.Engine.Input.Key.Tab);
        }
        var before = Cards;
        // Closing the popup with the score unchanged shows that Enter pressed TAKE; on a guess
        // button it would have drawn a card and left the popup open.
        Key(Flipora.Engine.Input.Key.Enter);
        Assert.Empty(_run.OpenPopups);
        _run.Run.Host.Step(2);
        Assert.Equal(before.Banked, Engine._scoreInstant);
    }

    [Fact]
    public void TheButtonsShowTheirKeysAndTheGuessesLookOffOnlyWhenTheyAre()
    {
        Swallow();
        string Cap(Flipora.Engine.UI.Button b) => b.Transform.Find("KeyCap/Key")!.GameObject.GetComponent<Flipora.Engine.UI.Text>()!.Value;
        Flipora.Engine.Rendering.Color Ink(Flipora.Engine.UI.Button b) => b.Transform.Find("Label")!.GameObject.GetComponent<Flipora.Engine.UI.Text>()!.Color;
        var red = Popup.RedButton!;
        var black = Popup.BlackButton!;
        Assert.Equal(("R", "B", "C"), (Cap(red), Cap(black), Cap(Popup.CollectButton!)));
        Assert.Equal("RED", red.Transform.Find("Label")!.GameObject.GetComponent<Flipora.Engine.UI.Text>()!.Value);
        Assert.Equal("BLACK", black.Transform.Find("Label")!.GameObject.GetComponent<Flipora.Engine.UI.Text>()!.Value);
        // Black is a colour of its own, not the grey of a switched-off button.
        var face = black.GameObject.GetComponent<Flipora.Engine.UI.Image>()!;
        Assert.EndsWith("button_black_normal", face.Sprite!.Name);
        // Full opacity is the sign of a live guess; after the only guess is used, both labels must
        // drop below 1 while TAKE stays at 1.
        Assert.Equal((1f, 1f), (Ink(red).A, Ink(black).A));

        Key(Flipora.Engine.Input.Key.R);
        _run.Run.Host.StepSeconds(1.2f);
        Assert.False(red.Interactable || black.Interactable);
        Assert.True(Ink(red).A < 1f && Ink(black).A < 1f, "a guess that can no longer be made still reads as on");
        Assert.Equal(1f, Ink(Popup.CollectButton!).A);
    }

    /// <summary>The row holds the last five values drawn, oldest first, and the sixth card lies face down.</summary>
    private void AssertRowShowsTheLastFiveDraws()
    {
        // With eight draws, for example, the first three are skipped, draws four to eight follow
        // in order, and BACK fills the sixth place. At least five draws must exist, or the
        // expected row would be shorter than the six cards.
        var draws = Popup._prewCards;
        var shown = Popup.CardsList.Select(c => c.GetComponent<CardItemScript>()!.ItemType).ToArray();
        Assert.Equal(draws.Skip(draws.Count - 5).Append(CardItemScript.BACK), shown);
    }
}
