/*
 * Describes the game's screens and popups as data and makes them available by id. Each row pairs
 * an id with its popup flag, its back key behaviour and a builder delegate. RegisterResources
 * walks the rows and hands each delegate to Resources, so it has to run before a view is asked for
 * by its id.
 */
using Flipora.Engine.Core;
using Flipora.Game.Shell;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Screens;

/// <summary>Every view of the game, one row each, in the order the navigator creates them.</summary>
public static class ViewTable
{
    /// <summary>
    /// Row order matters, as views are created in it: the four full screens stand first, then the
    /// popups. Choose the back action by what closing must undo: DoubleWinCardsPopup takes
    /// ViewHandler because its NavigationBack collects the pot, which also releases the CardGame
    /// pause and shoots the double-up hole; a plain CloseLastPopup would skip both.
    /// </summary>
    public static readonly ViewRow[] Rows =
    [
        new(ScreenIds.StartScreen, false, BackKeyAction.ShowExitPopup, StartScreenView.Build),
        new(ScreenIds.LevelSelectorScreen, false, BackKeyAction.ViewHandler, LevelSelectorScreenView.Build),
        new(ScreenIds.LevelScreen, false, BackKeyAction.ViewHandler, LevelScreenView.Build),
        new(ScreenIds.UpgradeScreen, false, BackKeyAction.ViewHandler, UpgradeScreenView.Build),
        new(ScreenIds.GameOverPopup, true, BackKeyAction.ViewHandler, GameOverPopupView.Build),
        new(ScreenIds.SecondChancePopup, true, BackKeyAction.ViewHandler, SecondChancePopupView.Build),
        new(ScreenIds.CreditsPopup, true, BackKeyAction.CloseLastPopup, CreditsPopupView.Build),
        new(ScreenIds.NoCashPopup, true, BackKeyAction.ViewHandler, NoCashPopupView.Build),
        new(ScreenIds.NoHardCurrencyPopup, true, BackKeyAction.CloseLastPopup, NoHardCurrencyPopupView.Build),
        new(ScreenIds.ExitGamePopup, true, BackKeyAction.CloseLastPopup, ExitGamePopupView.Build),
        new(ScreenIds.UpgradeAllPopup, true, BackKeyAction.ViewHandler, UpgradeAllPopupView.Build),
        new(ScreenIds.IngameMenuPopup, true, BackKeyAction.ViewHandler, IngameMenuPopupView.Build),
        new(ScreenIds.ExitTablePopup, true, BackKeyAction.CloseLastPopup, ExitTablePopupView.Build),
        new(ScreenIds.RateGamePopup, true, BackKeyAction.CloseLastPopup, RateGamePopupView.Build),
        new(ScreenIds.DoubleWinCardsPopup, true, BackKeyAction.ViewHandler, DoubleWinCardsPopup.Build),
        new(ScreenIds.InfoPopup, true, BackKeyAction.CloseLastPopup, InfoPopupView.Build),
        new(ScreenIds.PrivacyPolicyPopup, true, BackKeyAction.Nothing, PrivacyPolicyPopupView.Build),
        new(ScreenIds.OptionsPopup, true, BackKeyAction.ViewHandler, OptionsPopupView.Build),
        new(ScreenIds.HowToPlayPopup, true, BackKeyAction.CloseLastPopup, HowToPlayPopupView.Build),
        new(ScreenIds.InitialsPopup, true, BackKeyAction.ViewHandler, InitialsPopupView.Build),
    ];

    /// <summary>Registers each view's builder as the resource of its id, so the navigator builds a view from its id.</summary>
    public static void RegisterResources()
    {
        foreach (var row in Rows)
        {
            // Passes the method itself, not its result, so registering creates no GameObject; a
            // view's objects come into being when its builder is invoked.
            Resources.Register(row.Id, row.Build);
        }
    }
}
