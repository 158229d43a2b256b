using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Game.Screens;
using Flipora.Game.Shell;

namespace Flipora.Game.Table;

/// <summary>
/// A player made of keys only, as a person at the keyboard: it pulls the plunger, flips at a ball falling near a flipper,
/// guesses and collects in the card game, closes a full-screen advert with the pointer, buys a second chance with the ring
/// and Enter once, then declines, and keeps the initials offered for a high score with the back key. Everything it does goes
/// through the input, so a recording of its game holds all of it. The attract mode shows it where no kept game can be played;
/// the benches and tests play with it too.
/// </summary>
/// <param name="buysSecondChance">Buys the first second chance offered (else it declines every one with the back key).</param>
public sealed class TableBot(int seed, bool buysSecondChance = true)
{
    private readonly Random _random = new(seed);
    private readonly List<Key> _release = [];
    private readonly ObjectFinder _finder = new();
    private string? _lastTop;
    private int _pullFrames;
    private int _leftFrames;
    private int _rightFrames;
    private int _guesses = -1;
    private int _waitFrames;
    private bool _boughtChance = !buysSecondChance;

    /// <summary>Card games the bot has played.</summary>
    public int CardGames { get; private set; }

    /// <summary>Whether a ball has left the table's frame (through a gap of a table under development).</summary>
    public static bool Escaped(Vector2 p) => p.X < -240 || p.X > 240 || p.Y > 440 || p.Y < -470;

    /// <summary>Sets the keys for the coming frame.</summary>
    public void Act()
    {
        if (!ReleaseAndWait())
        {
            return;
        }
        if (Runtime.Services.Get<IAdNetwork>() is { IsFullScreenAdvertOnScreen: true } adverts)
        {
            CloseAdvert(adverts);
            return;
        }
        var top = ScreenHolder.Instance.TopItem;
        if (top.ScreenId != _lastTop)
        {
            // A popup that has just come up is read first, as a person would, while its advert may come up over it.
            _lastTop = top.ScreenId;
            if (top.ScreenId == ScreenIds.SecondChancePopup)
            {
                _waitFrames = 150;
                return;
            }
        }
        if (PlayCardsNow())
        {
            return;
        }
        if (top.ScreenId == ScreenIds.SecondChancePopup)
        {
            AnswerSecondChance();
            return;
        }
        if (top.ScreenId == ScreenIds.InitialsPopup)
        {
            if (top.Screen?.GetComponent<InitialsPopupView>() is { KeysAwake: true })
            {
                Tap(Key.Escape);
            }
            return;
        }
        if (LevelEngine.Instance is { } engine)
        {
            Play(engine);
        }
    }

    /// <summary>Only the bot's turn at the card game, for a caller that plays the table itself; false while none is open.</summary>
    public bool PlayCards() => ReleaseAndWait() ? PlayCardsNow() : IsCardGameOpen();

    /// <summary>Lets go of the keys tapped a frame ago; false while the bot still waits after its last tap.</summary>
    private bool ReleaseAndWait()
    {
        foreach (var key in _release)
        {
            InputState.SetKey(key, false);
        }
        _release.Clear();
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return false;
        }
        return true;
    }

    private static bool IsCardGameOpen() => ScreenHolder.Instance.TopItem.ScreenId == ScreenIds.DoubleWinCardsPopup;

    private bool PlayCardsNow()
    {
        var top = ScreenHolder.Instance.TopItem;
        if (top.ScreenId != ScreenIds.DoubleWinCardsPopup || top.Screen?.GetComponent<DoubleWinCardsPopup>() is not { } cards)
        {
            _guesses = -1;
            return false;
        }
        InputState.SetKey(Key.Left, false);
        InputState.SetKey(Key.Right, false);
        if (_guesses < 0)
        {
            _guesses = _random.Next(1, 3);
            CardGames++;
        }
        if (cards._isTweening || !cards.KeysAwake)
        {
            return true;
        }
        if (_guesses-- > 0)
        {
            Tap(_random.Next(2) == 0 ? Key.R : Key.B);
        }
        else
        {
            Tap(Key.C);
        }
        return true;
    }

    /// <summary>Clicks the advert's close button once it is offered, with the pointer as a person would.</summary>
    private void CloseAdvert(IAdNetwork adverts)
    {
        if (adverts.FullScreenCloseButton is not { } name || _finder.Find(name).Found is not { ActiveInHierarchy: true } close)
        {
            return;
        }
        UIEventSystem.CanvasOf(close)!.UpdateLayout();
        var centre = close.Transform.Position;
        InputState.QueueTap(0, Canvas.OverlayToScreen(new Vector2(centre.X, centre.Y)));
        _waitFrames = 20;
    }

    private void Tap(Key key)
    {
        InputState.SetKey(key, true);
        _release.Add(key);
        _waitFrames = 20;
    }

    private void AnswerSecondChance()
    {
        var focused = ScreenHolder.Instance.GetComponent<KeyboardFocus>()?.Focused;
        if (_boughtChance)
        {
            Tap(Key.Escape);
        }
        else if (focused?.GameObject.Name != nameof(SecondChancePopupView.BuyButton))
        {
            Tap(Key.Tab);
        }
        else
        {
            _boughtChance = true;
            Tap(Key.Enter);
        }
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
                _pullFrames = _random.Next(36, 80);
            }
            InputState.SetKey(Key.Down, _pullFrames > 1);
            _pullFrames = Math.Max(0, _pullFrames - 1);
            return;
        }
        _pullFrames = 0;
        InputState.SetKey(Key.Down, false);
        var p = body.Position;
        // Flip at a ball falling towards a flipper; a ball lying cradled is let go first, so it rolls down and can be hit.
        var near = p.Y < -230 && p.Y > -330 && body.Velocity.Y < -30;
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
