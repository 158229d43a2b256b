using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Tweening;
using Flipora.Game.Table;

namespace Flipora.Game.Features;

/// <summary>
/// The brick wall: 40 bricks in 8 columns and 5 rows drop in column by column; when the last one breaks the wall level rises,
/// a fresh wall drops in at that level and the magazine is refilled to the game's balls.
/// </summary>
public sealed class BrickHolderScript : Behaviour
{
    public const int Columns = 8;
    public const float ColumnSpacing = 45f;
    public const float FirstColumnX = -185f;
    public const float ColumnDelay = 0.1f;
    public const float DropFromY = 800f;
    public const float FallTime = 0.4f;

    /// <summary>The rows' heights, bottom to top.</summary>
    public static readonly float[] Rows = [-50f, 0f, 50f, 100f, 150f];

    /// <summary>The holder created last.</summary>
    public static BrickHolderScript? Instance => Runtime.Services.Find<BrickHolderScript>();

    public List<BrickScript> BrickList = new();
    public int Level = 1;

    /// <summary>How far the ball's centre must be from a landed brick's edge before the brick becomes solid: its radius and a little.</summary>
    public const float BallClearance = 14f;

    private readonly Action<BrickScript> _handlerBrickDestroyed;
    private readonly List<BrickScript> _waiting = new(Columns * 5);

    public BrickHolderScript() => _handlerBrickDestroyed = HandlerBrickDestroyed;

    /// <summary>Bricks broken since the wall was set up.</summary>
    public int BricksBroken { get; private set; }

    protected override void Start() => InitLevel(1);

    /// <summary>Lays out a full wall of bricks of the level; they fall in from above, a column every 0.1 s from the left.</summary>
    public void InitLevel(int level)
    {
        var delay = ColumnDelay;
        for (var i = 0; i < Columns; i++)
        {
            for (var r = 0; r < Rows.Length; r++)
            {
                if (ObjectFactory._getNewObject(Prefabs.Brick) is not { } item || item.GetComponent<BrickScript>() is not { } brick)
                {
                    continue;
                }
                var t = item.Transform;
                t.SetParent(Transform, false);
                var place = new Vector3(ColumnSpacing * i + FirstColumnX, Rows[r], 0);
                t.LocalPosition = place;
                t.LocalScale = Vector3.One;
                brick.SetLevel(level);
                brick.SignalBrickDestroyed.AddOnce(_handlerBrickDestroyed);
                brick.SetColliderEnabled(false);
                BrickList.Add(brick);
                item.GameObject.SetActive(true);
                t.Position = t.Position with { Y = DropFromY };
                t.LocalMoveTo(place, FallTime).SetDelay(delay).SetEase(Ease.InQuad).OnComplete(() => OnBrickTweenComplete(brick));
            }
            delay += ColumnDelay;
        }
    }

    public void HandlerBrickDestroyed(BrickScript obj)
    {
        BricksBroken++;
        BrickList.Remove(obj);
        if (BrickList.Count > 0)
        {
            return;
        }
        Level += 1;
        InitLevel(Level);
        if (LevelEngine.Instance is { } engine)
        {
            engine.FillMagazine();
        }
    }

    /// <summary>The brick has landed: it can be hit from now on, once the ball is clear of its place.</summary>
    public void OnBrickTweenComplete(BrickScript brick)
    {
        if (brick.IsDestroyed)
        {
            return;
        }
        if (brick.Overlaps(ActiveBallPosition(), BallClearance))
        {
            // A brick switched on around the ball would lock it inside the wall.
            _waiting.Add(brick);
            return;
        }
        brick.SetColliderEnabled(true);
    }

    protected override void Update()
    {
        if (_waiting.Count == 0)
        {
            return;
        }
        var ball = ActiveBallPosition();
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var brick = _waiting[i];
            if (brick.IsDestroyed || !brick.Overlaps(ball, BallClearance))
            {
                _waiting.RemoveAt(i);
                if (!brick.IsDestroyed)
                {
                    brick.SetColliderEnabled(true);
                }
            }
        }
    }

    private static Vector2? ActiveBallPosition() =>
        LevelEngine.TryGet(out var engine) && engine._activeBallRigidBody is { } body && !body.IsNullOrDestroyed() ? body.Position : null;
}
