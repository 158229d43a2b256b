using Flipora.Engine.Input;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Morvik;

/// <summary>
/// Plays a table as a simple player would: pulls the plunger fully when a ball waits in the lane, and raises a flipper
/// for a moment when the ball comes down within its reach.
/// </summary>
internal sealed class FlipperBot
{
    private const float HoldSeconds = 0.2f;
    private const float RestSeconds = 0.25f;

    private readonly Random _random;
    private float _pull;
    private float _leftTimer;
    private float _rightTimer;
    private float _pullTimer;

    /// <summary>The seed varies the plunger's pull from ball to ball (0.9 to 1.3 s), so runs with other seeds play otherwise.</summary>
    public FlipperBot(int seed = 1)
    {
        _random = new Random(seed);
        _pull = NextPull();
    }

    public int Flips { get; private set; }

    /// <summary>Sets this frame's keys from where the ball is; call once before each frame.</summary>
    public void Decide(LevelEngine engine, float frameTime)
    {
        var ball = engine._activeBallRigidBody;
        if (ball is null || ball.IsDestroyed || !engine._canPlay)
        {
            Release();
            return;
        }
        if (!engine._isBallStarted)
        {
            _pullTimer += frameTime;
            // Pull, let go for a moment (the launch), pull again if the ball came back.
            InputState.SetKey(Key.Down, _pullTimer % (_pull + 1f) < _pull);
            InputState.SetKey(Key.Left, false);
            InputState.SetKey(Key.Right, false);
            return;
        }
        if (_pullTimer > 0)
        {
            _pullTimer = 0;
            _pull = NextPull();
        }
        InputState.SetKey(Key.Down, false);
        var p = ball.Position;
        var v = ball.Velocity;
        var near = p.Y is > -330 and < -245 && v.Y < 120;
        _leftTimer = Step(_leftTimer, frameTime, near && p.X is > -135 and < -8, Key.Left);
        _rightTimer = Step(_rightTimer, frameTime, near && p.X is > -26 and < 101, Key.Right);
    }

    public void Release()
    {
        InputState.SetKey(Key.Down, false);
        InputState.SetKey(Key.Left, false);
        InputState.SetKey(Key.Right, false);
        _leftTimer = 0;
        _rightTimer = 0;
        _pullTimer = 0;
    }

    private float NextPull() => 0.9f + 0.4f * (float)_random.NextDouble();

    // Positive timer: held; negative: resting after a flip; zero: ready.
    private float Step(float timer, float dt, bool wanted, Key key)
    {
        if (timer > 0)
        {
            timer -= dt;
            if (timer <= 0)
            {
                timer = -RestSeconds;
            }
        }
        else if (timer < 0)
        {
            timer = Math.Min(0, timer + dt);
        }
        else if (wanted)
        {
            timer = HoldSeconds;
            Flips++;
        }
        InputState.SetKey(key, timer > 0);
        return timer;
    }
}
