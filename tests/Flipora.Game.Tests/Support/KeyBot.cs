using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.UI;
using Flipora.Game.Ads;
using Flipora.Services.Ads;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Tests.Support;

/// <summary>
/// A player made of keys only, as a person at the keyboard: it pulls the plunger, flips at a ball falling near a flipper,
/// guesses and collects in the card game, closes a full-screen advert with the pointer, buys a second chance with the ring
/// and Enter once, then declines, and keeps the initials offered for a high score with the back key. Everything it does goes through the input, so a recording of its game holds all of it.
/// </summary>
/// <param name="buysSecondChance">Buys the first second chance offered (else it declines every one with the back key).</param>
public sealed class KeyBot(int seed, bool buysSecondChance = true)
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

    /// <summary>Sets the keys for the coming frame.</summary>
    public void Act()
    {
        foreach (var key in _release)
        {
            InputState.SetKey(key, false);
        }
        _release.Clear();
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        if (Runtime.Services.Get<IAdNetwork>().IsFullScreenAdvertOnScreen)
        {
            CloseAdvert();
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
        if (top.ScreenId == ScreenIds.DoubleWinCardsPopup && top.Screen?.GetComponent<DoubleWinCardsPopup>() is { } cards)
        {
            PlayCards(cards);
            return;
        }
        _guesses = -1;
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

    /// <summary>Clicks the advert's close button once it is offered, with the pointer as a person would.</summary>
    private void CloseAdvert()
    {
        if (_finder.Find(AdOverlay.CloseButtonName).Found is not { ActiveInHierarchy: true } close)
        {
            return;
        }
        UIEventSystem.CanvasOf(close)!.UpdateLayout();
        var centre = close.Transform.Position;
        InputState.QueueTap(0, Canvas.OverlayToScreen(new System.Numerics.Vector2(centre.X, centre.Y)));
        _waitFrames = 20;
    }

    private void Tap(Key key)
    {
        InputState.SetKey(key, true);
        _release.Add(key);
        _waitFrames = 20;
    }

    private void PlayCards(DoubleWinCardsPopup cards)
    {
        InputState.SetKey(Key.Left, false);
        InputState.SetKey(Key.Right, false);
        if (_guesses < 0)
        {
            _guesses = _random.Next(1, 3);
            CardGames++;
        }
        if (cards._isTweening || !cards.KeysAwake)
        {
            return;
        }
        if (_guesses-- > 0)
        {
            Tap(_random.Next(2) == 0 ? Key.R : Key.B);
        }
        else
        {
            Tap(Key.C);
        }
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

    private void Play(LevelEngine engine)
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
