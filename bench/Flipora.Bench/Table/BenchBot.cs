using System.Numerics;
using Flipora.Engine.Input;
using Flipora.Game.Features;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Bench.Table;

/// <summary>
/// The benches' simple player: it pulls the plunger for a random time, flips when the ball comes down near a flipper, and in
/// the card game makes one or two random guesses, then collects. One bot a run or a player, so nothing carries over between runs.
/// </summary>
internal sealed class BenchBot(Random random)
{
    private int _pullFrames;
    private int _guessesLeft = -1;
    private int _leftFrames;
    private int _rightFrames;

    /// <summary>Whether a ball has left the table's frame.</summary>
    public static bool Escaped(Vector2 p) => p.X < -240 || p.X > 240 || p.Y > 440 || p.Y < -470;

    /// <summary>A game has ended: a card game left open is not this bot's any more.</summary>
    public void ForgetCards() => _guessesLeft = -1;

    /// <summary>The bot's turn at the card game while it is open; true on the frame it first sees a card game.</summary>
    public bool PlayCards()
    {
        var holder = ScreenHolder.Instance;
        if (holder.TopItem.ScreenId != ScreenIds.DoubleWinCardsPopup || holder.TopItem.Screen?.GetComponent<DoubleWinCardsPopup>() is not { } popup)
        {
            _guessesLeft = -1;
            return false;
        }
        var opened = _guessesLeft < 0;
        if (opened)
        {
            _guessesLeft = random.Next(1, 3);
        }
        if (popup._isTweening)
        {
            return opened;
        }
        var guess = random.Next(2) == 0 ? popup.RedButton : popup.BlackButton;
        if (_guessesLeft > 0 && guess is { CanBePressed: true })
        {
            _guessesLeft--;
            guess.Press();
        }
        else if (popup.CollectButton is { CanBePressed: true } collect)
        {
            collect.Press();
        }
        return opened;
    }

    /// <summary>One frame of the bot's hands: pull and release the plunger, or flip at a ball coming down near a flipper.</summary>
    public void Play(LevelEngine engine)
    {
        if (engine._activeBallRigidBody is not { } body || !engine._canPlay)
        {
            InputState.SetKey(Key.Down, false);
            return;
        }
        if (!engine._isBallStarted)
        {
            if (_pullFrames == 0 && body.Velocity.LengthSquared() < 1)
            {
                _pullFrames = random.Next(36, 80);
            }
            InputState.SetKey(Key.Down, _pullFrames > 1);
            if (_pullFrames > 0)
            {
                _pullFrames--;
            }
            return;
        }
        _pullFrames = 0;
        InputState.SetKey(Key.Down, false);
        var p = body.Position;
        var v = body.Velocity;
        // Flip at a ball falling towards a flipper; a ball lying cradled is let go first, so it rolls down and can be hit.
        var near = p.Y < -230 && p.Y > -330 && v.Y < -30;
        if (near && p.X < -17 && _leftFrames == 0)
        {
            _leftFrames = 10;
        }
        if (near && p.X >= -17 && _rightFrames == 0)
        {
            _rightFrames = 10;
        }
        InputState.SetKey(Key.Left, _leftFrames > 0);
        InputState.SetKey(Key.Right, _rightFrames > 0);
        _leftFrames = Math.Max(0, _leftFrames - 1);
        _rightFrames = Math.Max(0, _rightFrames - 1);
    }
}
