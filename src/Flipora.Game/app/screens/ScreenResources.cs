/*
 * Hands over each screen id listed here with the static method that builds its view. Every builder
 * is passed as a method, not called, so registering creates no view. A view is built when its
 * builder is called later.
 */
using Flipora.Engine.Core;
using Flipora.Game.Shell;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Screens;

/// <summary>Registers the view resource of every screen id, so the navigator can build each view from its id.</summary>
public static class ScreenResources
{
    /// <summary>
    /// Each id is paired with its builder by hand. All the builders have the same shape, so the
    /// compiler accepts a swapped pair, and that id would then open the wrong view. Check both
    /// names when adding or changing an entry.
    /// </summary>
    public static void Register()
    {
        Resources.Register(ScreenIds.StartScreen, StartScreenView.Build);
        Resources.Register(ScreenIds.LevelSelectorScreen, LevelSelectorScreenView.Build);
        Resources.Register(ScreenIds.LevelScreen, LevelScreenView.Build);
        Resources.Register(ScreenIds.UpgradeScreen, UpgradeScreenView.Build);
        Resources.Register(ScreenIds.GameOverPopup, GameOverPopupView.Build);
        Resources.Register(ScreenIds.SecondChancePopup, SecondChancePopupView.Build);
        Resources.Register(ScreenIds.CreditsPopup, CreditsPopupView.Build);
        Resources.Register(ScreenIds.NoCashPopup, NoCashPopupView.Build);
        Resources.Register(ScreenIds.NoHardCurrencyPopup, NoHardCurrencyPopupView.Build);
        Resources.Register(ScreenIds.ExitGamePopup, ExitGamePopupView.Build);
        Resources.Register(ScreenIds.UpgradeAllPopup, UpgradeAllPopupView.Build);
        Resources.Register(ScreenIds.IngameMenuPopup, IngameMenuPopupView.Build);
        Resources.Register(ScreenIds.RateGamePopup, RateGamePopupView.Build);
        Resources.Register(ScreenIds.DoubleWinCardsPopup, DoubleWinCardsPopup.Build);
        Resources.Register(ScreenIds.InfoPopup, InfoPopupView.Build);
        Resources.Register(ScreenIds.PrivacyPolicyPopup, PrivacyPolicyPopupView.Build);
    }
}
