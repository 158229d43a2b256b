using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Services.Setup;

namespace Flipora.Bench.Table;

/// <summary>
/// A table (the development table unless told otherwise) loaded headless with its physics, for scenarios that throw balls at it;
/// no game is started, but the flippers answer their keys as in play. Table 1 shares the development table's outer frame.
/// </summary>
internal sealed class TestTable : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-bench-").FullName;
    private readonly GameSession _session;

    /// <summary>The playfield's bounds inside the walls (the plunger lane excluded).</summary>
    public const float Left = -230, Right = 230, Top = 410, LaneWall = 196, LaneTop = 220, Floor = -430;

    public const string DevelopmentTable = "Levels/test";

    public TestTable(int seed, string table = DevelopmentTable)
    {
        _session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"));
        _session.Boot(Host, () =>
        {
            GameResources.Register(GameSession.AssetsDirectory);
            PhysicsWorld.Install(GameScenes.TableGravity);
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().OrthographicSize = 420;
            GameScenes.AddSoundModel(null);
            // The balls thrown pick up coins and hit bumpers: the flying-cash layer and the pool serve them.
            new GameObject("FloatCash").AddComponent<FloatCashScript>();
            new GameObject("ObjectPool").AddComponent<ObjectPool>();
            Table = EngineObject.Instantiate(Resources.Load(table) ?? throw new ArgumentException($"no table \"{table}\""));
        }, seed);
        // The coins of a real table are the game's, not the thrown balls': they would pay a wallet this table has not got.
        foreach (var coin in Table.GetComponentsInChildren<CoinItemScript>())
        {
            coin.GameObject.SetActive(false);
        }
        Host.Step();
        var engine = LevelEngine.Instance!;
        engine._canPlay = true;
        engine._isBallStarted = true;
    }

    public HeadlessHost Host { get; } = new();

    public GameObject Table { get; private set; } = null!;

    public PhysicsWorld World => PhysicsWorld.Current!;

    public Rigidbody2D AddBall(Vector2 position, Vector2 velocity)
    {
        var ball = EngineObject.Instantiate(Resources.Load("Prefabs/Ball")!);
        ball.Transform.Position = new Vector3(position, 0);
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>Out of the table between two frames: beyond the outer walls, or across the plunger lane's wall below its top.</summary>
    public static bool Escaped(Vector2 previous, Vector2 p) =>
        p.X < Left - 2 || p.X > Right + 2 || p.Y > Top + 30
        || previous.X < LaneWall && p.X > LaneWall && MathF.Min(previous.Y, p.Y) < LaneTop - 15
        || previous.X > LaneWall && p.X < LaneWall && MathF.Min(previous.Y, p.Y) < LaneTop - 15;

    public void Dispose()
    {
        Runtime.Reset();
        _session.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public void HoldFlippers(bool held)
    {
        InputState.SetKey(Key.Left, held);
        InputState.SetKey(Key.Right, held);
    }
}
