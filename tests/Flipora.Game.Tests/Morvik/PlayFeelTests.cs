using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Morvik;

/// <summary>What a player feels on table 1: the score strip, nudges and the tilt, the ball save, the lane's gate and the skill shot.</summary>
public sealed class PlayFeelTests : IDisposable
{
    private readonly MorvikTable _table = new();

    public void Dispose() => _table.Dispose();

    private LevelEngine Engine => _table.Engine;

    private ScoreStrip Strip => Engine._scoreText!.GetComponent<ScoreStrip>()!;

    private string StripText(string child) => Engine._scoreText!.Transform.Find(child)!.GetComponent<Text>()!.Value;

    [Fact]
    public void TheDigitsCountUpToTheBankedScoreWhileTheStripShowsWhatTheRunningComboWouldAdd()
    {
        for (var i = 0; i < 12; i++)
        {
            Engine.ReportCombo(250, false);
        }
        _table.Scene.Host.Step();
        // Twelve hits of 250 pay 3,000 times 1.2 when cashed; until then the banked score has none of it.
        Assert.Equal("12 HITS x1.2", StripText("Combo"));
        Assert.Equal("+3,600", StripText("Pending"));
        Assert.Equal(3_600, Engine.ComboCashValue);
        Assert.Equal("0", StripText("Digits"));
        Assert.Equal(0, Engine._scoreInstant);

        var shown = new List<long>();
        Assert.True(_table.Scene.Host.StepUntil(() =>
        {
            shown.Add(Strip.ShownScore);
            return Strip.ShownScore == 3_600;
        }, 5f), $"the digits stopped at {Strip.ShownScore}");
        Assert.Equal(3_600, Engine._scoreInstant);
        Assert.Equal("3,600", StripText("Digits"));
        Assert.Equal("3,600", Engine._scoreText!.Value);
        Assert.Equal("", StripText("Combo"));
        Assert.Equal("", StripText("Pending"));
        // Counted, not jumped: several values between nothing and the score, never going back.
        Assert.True(shown.Count(v => v is > 0 and < 3_600) >= 5, $"shown {string.Join(",", shown.Distinct())}");
        Assert.Equal(shown.Order(), shown);
    }

    [Fact]
    public void A9DigitScoreFitsTheStripOnOneLine()
    {
        Engine.AddScore(999_999_999);
        Assert.True(_table.Scene.Host.StepUntil(() => Strip.ShownScore == 999_999_999, 5f), $"the digits stopped at {Strip.ShownScore}");
        var digits = Engine._scoreText!.Transform.Find("Digits")!.GetComponent<Text>()!;
        UIEventSystem.CanvasOf(digits.GameObject)!.UpdateLayout();
        Assert.Equal("999,999,999", digits.Value);
        Assert.Equal(1, digits.LineCount);
        Assert.Equal(9 + 2, digits.Glyphs.Length);
        Assert.True(digits.ResolvedFontSize >= 24, $"shrank to {digits.ResolvedFontSize} px");
    }

    [Fact]
    public void TheBallCounterCountsTheBallsASecondChanceAdds()
    {
        _table.Scene.Host.Step();
        Assert.Equal("BALL 1/2", StripText("Balls"));
        LoseBall();
        Assert.Equal("BALL 2/2", StripText("Balls"));
        LoseBall();
        Assert.Equal(ScreenIds.SecondChancePopup, _table.Scene.TopScreen);
        Engine.SecondChance();
        _table.Scene.Host.Step();
        Assert.Equal("BALL 3/4", StripText("Balls"));
    }

    [Fact]
    public void ANudgePushesTheBallAndShakesTheView()
    {
        var ball = Launched();
        ball.Transform.Position = new Vector3(0, 0, 0);
        ball.Velocity = Vector2.Zero;
        _table.Scene.Hold(Key.Z, 0.02f);
        Assert.True(ball.Velocity.X < -100, $"the ball moves at {ball.Velocity} after a nudge to the left");
        Assert.True(Engine.GetComponent<ViewShake>()!.IsShaking, "the view did not shake");

        ball.Velocity = Vector2.Zero;
        _table.Scene.Host.StepSeconds(0.3f);
        ball.Velocity = Vector2.Zero;
        _table.Scene.Hold(Key.Slash, 0.02f);
        Assert.True(ball.Velocity.X > 100, $"the ball moves at {ball.Velocity} after a nudge to the right");

        // A gamepad's left stick pushed left nudges as the key does.
        ball.Velocity = Vector2.Zero;
        _table.Scene.Host.StepSeconds(0.3f);
        ball.Velocity = Vector2.Zero;
        InputState.SetPadButton(PadButton.StickLeft, true);
        _table.Scene.Host.Step();
        InputState.SetPadButton(PadButton.StickLeft, false);
        Assert.True(ball.Velocity.X < -100, $"the ball moves at {ball.Velocity} after the stick pushed left");
    }

    [Fact]
    public void TooManyNudgesWarnThenTiltTheFlippersDieTheBallDrainsAndItsPointsAreKept()
    {
        Launched();
        Engine.ReportCombo(700, false);
        for (var i = 1; i <= 5; i++)
        {
            _table.Scene.Hold(Key.X, 0.02f);
            _table.Scene.Host.StepSeconds(0.3f);
            if (i == 3)
            {
                Assert.Equal(TableNudge.WarningText, Strip.Message);
                Assert.False(Engine.IsTilted);
            }
        }
        Assert.True(Engine.IsTilted);
        Assert.Equal(TableNudge.TiltText, Strip.Message);
        InputState.SetKey(Key.Left, true);
        _table.Scene.Host.Step();
        Assert.False(Engine.GetComponentInChildren<FlipperScriptLeft>()!.LeftDown, "a tilted machine's flipper rose");
        InputState.SetKey(Key.Left, false);

        // Lost within the ball save: a tilted ball is not served again.
        Drain();
        Assert.Equal(2, Engine.BallsServed);
        Assert.False(Engine.IsTilted);
        _table.Scene.Host.StepSeconds(2f);
        Assert.True(Engine._scoreInstant >= 700, "the tilted ball's points were lost");
    }

    // Five nudges within 6 s tilt; with the fifth just past 6 s after the first, the first no longer counts and the machine
    // only warns, until one more nudge makes five again.
    [Theory]
    [InlineData(5.8f, true)]
    [InlineData(6.2f, false)]
    public void FiveNudgesTiltOnlyWithinSixSecondsOfTheFirst(float fifthAt, bool tilts)
    {
        Launched();
        var first = GameTime.Time;
        foreach (var at in new[] { 0f, 1.5f, 3f, 4.5f, fifthAt })
        {
            HoldBallUntil(first + at);
            Nudge();
        }
        Assert.Equal(tilts, Engine.IsTilted);
        Assert.Equal(tilts ? TableNudge.TiltText : TableNudge.WarningText, Strip.Message);
        if (!tilts)
        {
            HoldBallUntil(first + fifthAt + 0.2f);
            Nudge();
            Assert.True(Engine.IsTilted, "five nudges within 6 s did not tilt");
        }
    }

    [Fact]
    public void AMachineTiltedWithTheBallOnThePlungerStillLaunchesItButTheFlippersStayDeadAndTheBallIsNotSaved()
    {
        _table.Scene.Host.StepSeconds(0.4f);
        for (var i = 0; i < 5; i++)
        {
            Nudge();
            _table.Scene.Host.StepSeconds(0.3f);
        }
        Assert.True(Engine.IsTilted);
        Assert.Equal(TableNudge.TiltText, Strip.Message);
        Assert.False(Engine._isBallStarted);

        Assert.True(_table.Scene.Launch(1.3f), "a tilted machine's plunger did not launch the ball");
        InputState.SetKey(Key.Left, true);
        _table.Scene.Host.Step();
        Assert.False(Engine.GetComponentInChildren<FlipperScriptLeft>()!.LeftDown, "a tilted machine's flipper rose after the launch");
        InputState.SetKey(Key.Left, false);
        Assert.False(Engine.IsBallSaveActive, "a tilted ball has a ball save");

        Drain();
        Assert.Equal(2, Engine.BallsServed);
        Assert.NotEqual(LevelEngine.BallSavedText, Strip.Message);
        Assert.False(Engine.IsTilted, "the next ball came tilted");
    }

    // A ball lost 6 s after its launch is just inside the save; just after, the next ball comes.
    [Theory]
    [InlineData(5.8f, true)]
    [InlineData(6.2f, false)]
    public void ABallLostWithinSixSecondsOfItsLaunchIsSavedAndOneLostLaterIsNot(float lostAfter, bool saved)
    {
        Launched();
        HoldBallUntil(GameTime.Time + lostAfter);
        Drain();
        Assert.Equal(saved ? 1 : 2, Engine.BallsServed);
        Assert.Equal(saved, Strip.Message == LevelEngine.BallSavedText);
    }

    [Fact]
    public void TheStuckBallGuardsKicksNeverCountTowardATilt()
    {
        var ball = Launched();
        var nudge = Engine.GetComponent<TableNudge>()!;
        // A ball left lying on the playfield until the guard kicks it free, three times over.
        var kicks = 0;
        for (var i = 0; i < 3; i++)
        {
            ball.Transform.Position = new Vector3(-60, 0, 0);
            ball.Velocity = Vector2.Zero;
            ball.GravityScale = 0;
            kicks += _table.Scene.Host.StepUntil(() => ball.Velocity.Length() > 200, 3.5f) ? 1 : 0;
        }
        Assert.Equal(3, kicks);
        Assert.Equal(0, nudge.RecentNudges);
        Assert.False(Engine.IsTilted);
    }

    [Fact]
    public void ABallLostJustAfterItsLaunchIsServedAgainOncePerBall()
    {
        Launched();
        Drain();
        Assert.Equal(LevelEngine.BallSavedText, Strip.Message);
        Assert.Equal(1, Engine.BallsServed);
        Assert.Equal(1, Engine._livesCount);
        Assert.False(Engine._isBallStarted);

        Launched();
        Drain();
        Assert.Equal(2, Engine.BallsServed);
        Assert.Equal(0, Engine._livesCount);

        // The next ball has a save of its own.
        Launched();
        Drain();
        Assert.Equal(2, Engine.BallsServed);
        Assert.Null(_table.Scene.TopScreen);
    }

    [Fact]
    public void TheLanesGateShutsBehindTheLaunchedBallSoItCannotFallBackOntoThePlunger()
    {
        var gate = _table.Table.GetComponentInChildren<LaneGate>()!;
        Assert.False(gate.IsClosed);
        var ball = Launched();
        Assert.True(_table.Scene.Host.StepUntil(() => gate.IsClosed, 2f), "the gate never shut");
        // Dropped straight down the lane from above the gate, the ball rolls off into play.
        ball.Transform.Position = new Vector3(213, 262, 0);
        ball.Velocity = new Vector2(0, -200);
        _table.Scene.Host.StepSeconds(1f);
        Assert.True(ball.Position.X < 196 || ball.Position.Y > 226, $"the ball fell back into the lane, at {ball.Position}");
        Assert.True(Engine._isBallStarted);
    }

    [Fact]
    public void TheSkillShotBlinksForTheLaunchAndPaysItsBonusOnceWhenTheBallPassesItLit()
    {
        var skill = _table.Table.GetComponentInChildren<SkillShotScript>()!;
        _table.Scene.Host.Step();
        Assert.True(skill.IsArmed);
        Assert.True(_table.Scene.Host.StepUntil(() => !skill.IsLit, 2f) && _table.Scene.Host.StepUntil(() => skill.IsLit, 2f), "the target does not blink");
        // The ball taken from the plunger by hand, so that the launch itself does not pass the target.
        var ball = _table.Scene.Ball!;
        Engine._isBallStarted = true;
        // Through the target while it is dark: nothing.
        Assert.True(_table.Scene.Host.StepUntil(() => !skill.IsLit, 2f));
        Through(skill, ball);
        Assert.Equal(0, skill.Hits);
        // Through it while lit, as a release at the right moment sends it.
        Assert.True(_table.Scene.Host.StepUntil(() => skill.IsLit, 2f), "the target went dark for good");
        Through(skill, ball);
        Assert.Equal(1, skill.Hits);
        Assert.False(skill.IsArmed);
        Assert.Equal(SkillShotScript.SkillShotText, Strip.Message);
        Assert.True(Engine._comboScoreCouter >= 5_000, $"the combo holds {Engine._comboScoreCouter}");

        _table.Scene.Host.StepSeconds(0.5f);
        Through(skill, ball);
        Assert.Equal(1, skill.Hits);
    }

    [Theory]
    // The pull that makes it lasts from 0.55 s to 0.6 s (33 to 36 frames), a frame either side does not.
    [InlineData(0.53f, false)]
    [InlineData(0.55f, true)]
    [InlineData(0.6f, true)]
    [InlineData(0.61f, false)]
    public void OnlyAPullLetGoInTheSkillShotsMomentMakesIt(float pull, bool made)
    {
        var skill = _table.Table.GetComponentInChildren<SkillShotScript>()!;
        _table.Scene.Host.StepSeconds(0.4f);
        _table.Scene.Hold(Key.Down, pull);
        _table.Scene.Host.StepSeconds(2f);
        Assert.True(Engine._isBallStarted, "the ball did not leave the lane");
        Assert.True((skill.Hits == 1) == made, made ? $"a pull of {pull} s missed the skill shot" : $"a pull of {pull} s made the skill shot");
    }

    private void Through(SkillShotScript skill, Engine.Physics.Rigidbody2D ball)
    {
        ball.Transform.Position = skill.Transform.Position + new Vector3(0, 30, 0);
        ball.Velocity = new Vector2(0, -600);
        _table.Scene.Host.StepSeconds(0.1f);
    }

    /// <summary>Launches the ball on the plunger and waits until it is past the stopper.</summary>
    private Engine.Physics.Rigidbody2D Launched()
    {
        _table.Scene.Host.StepSeconds(0.4f);
        Assert.True(_table.Scene.Launch(1.3f), "the ball did not leave the lane");
        _table.Scene.Host.Step();
        return _table.Scene.Ball!;
    }

    /// <summary>Keeps the ball still in the middle of the playfield until the game time.</summary>
    private void HoldBallUntil(double time)
    {
        var ball = _table.Scene.Ball!;
        _table.Scene.Host.StepUntil(() =>
        {
            ball.Transform.Position = new Vector3(-60, 0, 0);
            ball.Velocity = Vector2.Zero;
            return GameTime.Time >= time;
        }, 10f);
    }

    /// <summary>One tap of the nudge-up key.</summary>
    private void Nudge() => _table.Scene.Hold(Key.X, 0.02f);

    /// <summary>Puts the ball above the drain and lets it fall in.</summary>
    private void Drain()
    {
        var ball = Engine._activeBall!;
        ball.Transform.Position = new Vector3(-19, -380, 0);
        Engine._activeBallRigidBody!.Velocity = new Vector2(0, -300);
        Assert.True(_table.Scene.Host.StepUntil(() => ball.IsNullOrDestroyed(), 1f), "the ball did not drain");
        _table.Scene.Host.Step();
    }

    /// <summary>Loses the ball for good: launched, its ball save run out, then drained.</summary>
    private void LoseBall()
    {
        var ball = Launched();
        // Held in the middle of the playfield until the save is over.
        Assert.True(_table.Scene.Host.StepUntil(() =>
        {
            ball.Transform.Position = new Vector3(-60, 0, 0);
            ball.Velocity = Vector2.Zero;
            return !Engine.IsBallSaveActive;
        }, 8f), "the ball save did not run out");
        Drain();
    }
}
