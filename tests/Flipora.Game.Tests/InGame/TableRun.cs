using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Game.Tests.Screens;

namespace Flipora.Game.Tests.InGame;

/// <summary>The real game past the privacy popup, with the development table chosen; helpers to play and lose it.</summary>
internal sealed class TableRun : IDisposable
{
    public const string Table = "Levels/test";

    /// <summary>With an ad network given, the adverts started by accepting the policy use it.</summary>
    /// <param name="recordGames">The games are kept for replay, as in the player's runs.</param>
    /// <param name="clock">The run's wall clock, when the test checks a date.</param>
    /// <param name="settings">The text of the player's settings file, when the test needs one.</param>
    public TableRun(int gamesPlayed = 1, IAdNetwork? ads = null, bool recordGames = false, TimeProvider? clock = null, string? settings = null)
    {
        Run = new GameRun(ads, recordGames, settings, clock);
        Run.Press("AcceptButton");
        State.GamePlayedCout = gamesPlayed;
        State.CurrentLevel = Table;
    }

    public GameRun Run { get; }

    public GameStateVO State => Run.State;

    public ScreenHolder Holder => Run.Holder;

    public LevelScreenView Screen => Run.View<LevelScreenView>(ScreenIds.LevelScreen);

    public LevelEngine Engine => LevelEngine.Instance!;

    public PaymentsScript Wallet => PaymentsScript.Instance;

    public string? TopScreen => Run.TopScreen;

    public IEnumerable<string?> OpenPopups => Run.OpenPopups;

    /// <summary>The objects in the scene that carry a level engine, destroyed ones left out.</summary>
    public static List<GameObject> Tables() => Runtime.SceneRoots.Where(r => !r.IsDestroyed && r.GetComponent<LevelEngine>() is not null).ToList();

    /// <summary>Opens the in-table screen as the selector does, and lets a frame pass.</summary>
    public void Play()
    {
        Holder.ShowScreen(ScreenIds.LevelScreen);
        Run.Host.Step();
    }

    /// <summary>Puts the ball in play above the drain and lets it fall in.</summary>
    public void Drain()
    {
        var ball = Engine._activeBall!;
        Engine._isBallStarted = true;
        ball.Transform.Position = new Vector3(-17, -380, 0);
        Engine._activeBallRigidBody!.Velocity = new Vector2(0, -300);
        Assert.True(Run.Host.StepUntil(() => ball.IsNullOrDestroyed(), 1f), "the ball did not drain");
    }

    /// <summary>Drains every ball of the magazine and the one in play.</summary>
    public void DrainAll()
    {
        while (Engine._activeBall is not null)
        {
            Drain();
        }
    }

    /// <summary>Keeps the offered initials when the game's score asked for them, as a player pressing OK.</summary>
    public void KeepInitials()
    {
        if (TopScreen == ScreenIds.InitialsPopup)
        {
            Run.Press("InitialsPopup/Panel/OkButton");
        }
    }

    public void Dispose() => Run.Dispose();
}
