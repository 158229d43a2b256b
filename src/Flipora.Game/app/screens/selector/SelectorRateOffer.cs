using Flipora.Engine.Core;
using Flipora.Game.Services;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>
/// Offers the rate popup from the selector, once a run, to a player who has finished enough games and has not declined too often.
/// The offer waits for the screen's first frame: whoever opened the selector may still be closing the popups it leaves behind
/// (the game-over's menu button opens the selector, then closes every popup), and would close this one with them.
/// </summary>
internal sealed class SelectorRateOffer
{
    /// <summary>Games finished before the rate popup may be offered: more than this many.</summary>
    public const int RateAfterGames = 4;

    /// <summary>Declines after which the rate popup is offered no more: more than this many (an acceptance stores 5).</summary>
    public const int RateMaxState = 3;

    /// <summary>The selector was shown and has not yet had its frame to offer the rate popup.</summary>
    private bool _due;

    /// <summary>The selector fades in: the offer is made on its next frame.</summary>
    public void Arm() => _due = true;

    public void OfferIfDue(LevelSelectorScreenView view)
    {
        if (!_due)
        {
            return;
        }
        _due = false;
        if (ScreenHolder.Instance._currentScreenItem.ScreenId != ScreenIds.LevelSelectorScreen)
        {
            return;
        }
        var state = GameModel.Instance.gameState;
        if (state.RateUsState <= RateMaxState && state.GamePlayedCout > RateAfterGames && !view.RateShowedThisSession)
        {
            view.RateShowedThisSession = true;
            ScreenHolder.Instance.ShowScreen(ScreenIds.RateGamePopup);
        }
    }
}
