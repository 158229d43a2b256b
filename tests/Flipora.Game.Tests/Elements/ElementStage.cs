using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Documents;
using Flipora.Engine.Physics;
using Flipora.Game.Economy;
using Flipora.Game.Table;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Elements;

/// <summary>
/// The development table with its posts taken away, as a stage for elements under test: each element is a small
/// document placed on the table beside the ball, and the ball is put where a test wants it, moving as it wants.
/// </summary>
internal sealed class ElementStage : IDisposable
{
    private readonly List<string> _log = new();
    private readonly Action<LogLevel, string> _listener;

    public ElementStage(int seed = 1)
    {
        Scene = new TableScene(seed: seed);
        Scene.Table.Transform.Find("Posts")!.GameObject.SetActive(false);
        _listener = (_, message) => _log.Add(message);
        Log.AddListener(_listener);
    }

    public TableScene Scene { get; }

    public LevelEngine Engine => Scene.Engine;

    public Rigidbody2D Ball => Scene.Ball!;

    public IReadOnlyList<string> Logged => _log;

    /// <summary>Builds the element document and places a copy of it on the table.</summary>
    public GameObject Add(string json)
    {
        var template = ObjectDocument.Build(json, "fixture");
        return EngineObject.Instantiate(template, Scene.Table.Transform);
    }

    /// <summary>The flying-cash layer, where coins paid on the table fly (and can be counted in flight).</summary>
    public FloatCashScript AddCashLayer() => FloatCashScript.Instance;

    /// <summary>The value and place of every coin flying to the panel (right after the payment, still where it was paid).</summary>
    public static List<(int Value, Vector2 At)> Flights(FloatCashScript layer)
    {
        var flights = new List<(int, Vector2)>();
        foreach (var item in layer.GameObject.GetComponentsInChildren<FloatCashItemScript>())
        {
            var p = item.Transform.Position;
            flights.Add((item.Value, new Vector2(p.X, p.Y)));
        }
        return flights;
    }

    /// <summary>Puts the ball at a table position with a velocity, as if it had just been launched there.</summary>
    public void Throw(Vector2 position, Vector2 velocity)
    {
        var ball = Ball;
        ball.Transform.LocalPosition = new Vector3(position, 0);
        ball.Velocity = velocity;
        Engine._isBallStarted = true;
    }

    public void Step(int frames = 1) => Scene.Host.Step(frames);

    public void StepSeconds(float seconds) => Scene.Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, float seconds) => Scene.Host.StepUntil(condition, seconds);

    /// <summary>Calls the probe after every physics step (before that step's contacts are handled) until the stage is disposed.</summary>
    public void AfterEveryStep(Action<float> probe) => PhysicsWorld.Current!.AfterStep += probe;

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        Scene.Dispose();
    }
}
