using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Services;

namespace Flipora.Game.Tests.InGame;

/// <summary>
/// A score that enters the table's ten best asks for the player's initials before the game over: typed, chosen with the arrows
/// or the pad, kept with the score and offered again next time; no key of play acts there, nor leaks to the game over after it.
/// </summary>
public sealed class InitialsTests : IDisposable
{
    private static readonly DateTimeOffset Afternoon = new(2027, 1, 5, 14, 3, 0, TimeSpan.Zero);

    private readonly TableRun _run = new(gamesPlayed: 3, clock: new FixedClock(Afternoon));

    public void Dispose() => _run.Dispose();

    private HighScoreTable Scores => Runtime.Services.Get<HighScoreTable>();

    private InitialsPopupView Popup => _run.Run.View<InitialsPopupView>(ScreenIds.InitialsPopup);

    private void EndWith(long score)
    {
        _run.Play();
        _run.Engine._scoreInstant = score;
        _run.Engine.ForceGameOver();
    }

    /// <summary>Past the half second in which the popup takes no key.</summary>
    private void LetKeysAct() => _run.Run.Host.StepSeconds(0.5f);

    private void Type(string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The pad's buttons are named Pad..., apart from the keys of the same letters.
            if (name.StartsWith("Pad", StringComparison.Ordinal) && Enum.TryParse<PadButton>(name[3..], out var button))
            {
                InputState.SetPadButton(button, true);
                _run.Run.Host.Step();
                InputState.SetPadButton(button, false);
                _run.Run.Host.Step();
            }
            else
            {
                _run.Run.Host.HoldKey(Enum.Parse<Key>(name), 1f / 60f);
            }
        }
    }

    private void AssertTheGameOverStaysWith(string initials)
    {
        // A few frames on, nothing typed in the popup has acted on the game over beneath it.
        _run.Run.Host.StepSeconds(0.3f);
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal(initials, Scores.Top(TableRun.Table)[0].Initials);
        Assert.Equal(initials, Scores.LastInitials);
    }

    [Theory]
    [InlineData(999L, false)]
    // Level with the tenth: the earlier stays ahead, so it is not among the ten.
    [InlineData(1_000L, false)]
    [InlineData(1_001L, true)]
    [InlineData(20_000L, true)]
    public void OnlyAScoreThatEntersTheTenBestAsksForInitialsAndTheGameOverWaitsForThem(long score, bool asks)
    {
        for (var i = 1; i <= 10; i++)
        {
            Scores.Add(TableRun.Table, i * 1_000, Afternoon.AddDays(-i));
        }
        EndWith(score);
        Assert.Equal([asks ? ScreenIds.InitialsPopup : ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal(4, _run.State.GamePlayedCout);
    }

    [Fact]
    public void OnTheGameOverAGamePlacedBelowTheLinesShownTakesTheLastOneWithTheInitialsOfEachScore()
    {
        for (var i = 1; i <= 10; i++)
        {
            Scores.Add(TableRun.Table, i * 1_000, Afternoon.AddDays(-i), out var id);
            if (i % 2 == 0)
            {
                Scores.SetInitials(id, "EVE");
            }
        }
        EndWith(3_500);
        Assert.Equal("8TH BEST ON THIS TABLE", Popup.PlaceText!.Value);
        LetKeysAct();
        Type("Escape");

        var gameOver = _run.Run.View<GameOverPopupView>(ScreenIds.GameOverPopup);
        Assert.Equal(["1.", "2.", "3.", "4.", "8."], gameOver.BestPlaces.Select(t => t.Value));
        Assert.Equal(["10,000", "9,000", "8,000", "7,000", "3,500"], gameOver.BestScores.Select(t => t.Value));
        // Scores kept without initials show dashes; the game keeps the offered ones, the last entered.
        Assert.Equal(["EVE", "---", "EVE", "---", "EVE"], gameOver.BestInitials.Select(t => t.Value));
        Assert.Equal(UiPalette.Gold, gameOver.BestScores[4].Color);
        Assert.Equal(UiPalette.TextDim, gameOver.BestScores[0].Color);
    }

    [Fact]
    public void AGameClosedWhileTheInitialsAreAskedKeepsItsScoreItsCountAndItsBonus()
    {
        var coins = _run.State.SoftCurrency;
        EndWith(5_000);
        Assert.Equal([ScreenIds.InitialsPopup], _run.OpenPopups);

        _run.Run.Restart(_ => { });

        Assert.Equal(4, _run.State.GamePlayedCout);
        Assert.Equal(coins + 5, _run.State.SoftCurrency);
        var kept = Assert.Single(Scores.Top(TableRun.Table));
        Assert.Equal((5_000L, "---"), (kept.Score, kept.InitialsShown));
    }

    [Fact]
    public void AGameThatScoredNothingDoesNotAskEvenOnAnEmptyTable()
    {
        EndWith(0);
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
    }

    [Theory]
    [InlineData("B O B Enter", "BOB")]
    [InlineData("Up Up Enter Down Enter Enter", "CZA")]
    [InlineData("X Y Backspace Q Enter", "XQA")]
    // Backspace on the first letter stays there.
    [InlineData("Backspace Z Enter Enter", "ZAA")]
    [InlineData("PadDpadUp PadDpadRight PadDpadDown PadDpadDown PadA PadA", "BYA")]
    [InlineData("PadDpadRight PadDpadRight PadDpadLeft PadDpadUp PadDpadRight PadDpadRight PadA", "ABA")]
    public void InitialsTypedOrChosenByKeysOrPadAreKeptWithTheScoreAndShownOnTheGameOver(string keys, string initials)
    {
        EndWith(5_000);
        Assert.Equal("AAA", Popup.Initials);
        LetKeysAct();
        Type(keys);

        AssertTheGameOverStaysWith(initials);
        var gameOver = _run.Run.View<GameOverPopupView>(ScreenIds.GameOverPopup);
        Assert.Equal(["1.", "5,000", initials, $"{Afternoon.ToLocalTime():yyyy-MM-dd HH:mm}"],
            new[] { gameOver.BestPlaces[0], gameOver.BestScores[0], gameOver.BestInitials[0], gameOver.BestDates[0] }.Select(t => t.Value));
        Assert.True(gameOver.BestInitials[0].GameObject.ActiveInHierarchy, "the game over does not list the score");
        Assert.False(gameOver.BestInitials[1].GameObject.ActiveInHierarchy, "the game over lists a score never played");
        Assert.Equal(4, _run.State.GamePlayedCout);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("PadB")]
    public void TheBackKeyKeepsTheInitialsOfferedWhichAreTheLastEntered(string back)
    {
        EndWith(5_000);
        LetKeysAct();
        Type("K I M Enter");
        _run.Holder.CloseAllPopups();

        EndWith(6_000);
        Assert.Equal("KIM", Popup.Initials);
        LetKeysAct();
        Type("Z Up");
        Assert.Equal("ZJM", Popup.Initials);
        Type(back);
        AssertTheGameOverStaysWith("KIM");
        Assert.Equal(["KIM", "KIM"], Scores.Top(TableRun.Table).Select(s => s.Initials));
    }

    [Fact]
    public void FlipperAndPlungerKeysAndKeysHeldFromPlayDoNothingInThePopup()
    {
        _run.Play();
        _run.Engine._scoreInstant = 5_000;
        // The plunger is held as the game ends, and letters come in the popup's first half second.
        InputState.SetKey(Key.Down, true);
        _run.Engine.ForceGameOver();
        _run.Run.Host.Step(5);
        Type("Q Enter");
        LetKeysAct();
        Assert.Equal(("AAA", 0), (Popup.Initials, Popup.Current));
        InputState.SetKey(Key.Down, false);

        Type("Space Left Right LeftShift RightShift PadLeftShoulder PadRightTrigger PadStickDown PadStart");
        Assert.Equal(("AAA", 0), (Popup.Initials, Popup.Current));
        Assert.Equal([ScreenIds.InitialsPopup], _run.OpenPopups);
    }
}
