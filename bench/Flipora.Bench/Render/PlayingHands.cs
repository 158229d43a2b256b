using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Game.Table;

namespace Flipora.Bench;

/// <summary>
/// Keeps a table's ball in play in the window, after the window's own input is read: the plunger pulled while the ball lies in
/// its lane, the flippers on a rhythm, the magazine topped up so no game-over popup covers the table.
/// </summary>
internal sealed class PlayingHands : IFrameTap
{
    private const float PullSeconds = 1f;
    private const float FlipPeriod = 0.66f;
    private const float FlipHeld = 0.13f;
    private float _time;
    private float _pulled;

    /// <summary>Frames the ball has been in play so far.</summary>
    public int FramesInPlay { get; private set; }

    public float BeforeFrame(float realDelta)
    {
        _time += realDelta;
        if (LevelEngine.Instance is not { } engine)
        {
            return realDelta;
        }
        engine._livesCount = Math.Max(engine._livesCount, 1);
        if (!engine._isBallStarted)
        {
            // Pulled, then let go for as long again, until the ball is out of the lane.
            _pulled = (_pulled + realDelta) % (2 * PullSeconds);
            InputState.SetKey(Key.Down, _pulled < PullSeconds);
            return realDelta;
        }
        _pulled = 0;
        FramesInPlay++;
        InputState.SetKey(Key.Down, false);
        var flip = _time % FlipPeriod < FlipHeld;
        InputState.SetKey(Key.Left, flip);
        InputState.SetKey(Key.Right, flip);
        return realDelta;
    }
}
