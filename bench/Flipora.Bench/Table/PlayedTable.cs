using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Services.Setup;

namespace Flipora.Bench.Table;

/// <summary>
/// A table in play as the game runs it headless (a fresh profile, the in-table screen, the level engine), with the ball launched
/// by the plunger; the magazine is kept from running out, so a measurement never meets the game-over popup.
/// </summary>
internal sealed class PlayedTable : IDisposable
{
    private readonly string _folder;
    private readonly GameSession _session;
    private readonly TableBot _cards;

    public PlayedTable(string table, int seed)
    {
        _cards = new TableBot(seed);
        _folder = Directory.CreateTempSubdirectory("flipora-bench-").FullName;
        _session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"));
        Log.WriteToConsole = false;
        _session.Boot(Host, () => GameScenes.BuildTableScene(GameSession.Setup(withSound: false), table), seed);
        // The in-table screen builds the table once the wallet's store is ready.
        Host.StepUntil(static () => LevelEngine.Instance is not null, 2f);
    }

    public HeadlessHost Host { get; } = new();

    public LevelEngine Engine => LevelEngine.Instance!;

    public PhysicsWorld World => PhysicsWorld.Current!;

    public Rigidbody2D? Ball => Engine._activeBallRigidBody;

    /// <summary>The body of the table's left flipper.</summary>
    public Rigidbody2D LeftFlipper => Engine.GetComponentInChildren<FlipperScriptLeft>()!.GetComponentInChildren<Rigidbody2D>()!;

    /// <summary>Pulls the plunger for a second and lets go, until the ball is past the stopper; false when it never gets there.</summary>
    public bool Launch()
    {
        for (var attempt = 0; attempt < 5 && !Engine._isBallStarted; attempt++)
        {
            Host.HoldKey(Key.Down, 1f);
            Host.StepUntil(() => Engine._isBallStarted, 3f);
        }
        return Engine._isBallStarted;
    }

    /// <summary>
    /// One frame of play: the flippers on a rhythm, a drained ball launched again, the magazine topped up, and a card game that
    /// a hole opened played and collected (it pauses the table while it is open).
    /// </summary>
    public void PlayFrame(int frame)
    {
        _cards.PlayCards();
        Engine._livesCount = Math.Max(Engine._livesCount, 1);
        if (!Engine._isBallStarted && Ball is not null)
        {
            Launch();
        }
        var flip = frame % 40 < 8;
        InputState.SetKey(Key.Left, flip);
        InputState.SetKey(Key.Right, flip);
        Host.Step();
    }

    /// <summary>Extra balls dropped from random places over the upper playfield.</summary>
    public Rigidbody2D AddBall(Random random)
    {
        var ball = EngineObject.Instantiate(Resources.Load(Prefabs.Ball)!);
        var body = ball.GetComponent<Rigidbody2D>()!;
        Respawn(body, random);
        return body;
    }

    public static void Respawn(Rigidbody2D ball, Random random)
    {
        ball.Transform.Position = new Vector3(random.NextSingle() * 300 - 170, 150 + random.NextSingle() * 150, 0);
        ball.Velocity = new Vector2(random.NextSingle() * 400 - 200, 0);
    }

    public void Dispose()
    {
        InputState.Reset();
        Runtime.Reset();
        _session.Dispose();
        Log.WriteToConsole = true;
        Directory.Delete(_folder, recursive: true);
    }
}
