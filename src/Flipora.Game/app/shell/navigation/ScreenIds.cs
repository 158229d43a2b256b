/*
 * Plain strings tie callers to views: ScreenHolder loads a view under the id of its row in
 * ViewTable and later finds it by exact, case-sensitive comparison. A value that matches no
 * registered view makes ScreenHolder.ShowScreen do nothing, without an error. The same string is
 * sent out on SIGNAL_SCREEN_CHANGED, where the analytics listener receives it.
 */
namespace Flipora.Game.Shell;

/// <summary>The id of every view; each equals its name and the view's resource path.</summary>
public static class ScreenIds
{
    public const string StartScreen = "StartScreen";
    public const string LevelSelectorScreen = "LevelSelectorScreen";
    public const string LevelScreen = "LevelScreen";
    public const string UpgradeScreen = "UpgradeScreen";
    public const string GameOverPopup = "GameOverPopup";
    public const string SecondChancePopup = "SecondChancePopup";
    public const string CreditsPopup = "CreditsPopup";
    public const string NoCashPopup = "NoCashPopup";
    public const string NoHardCurrencyPopup = "NoHardCurrencyPopup";
    /// <summary>
    /// ScreenHolder opens this one itself, when the top view's back action is ShowExitPopup.
    /// </summary>
    public const string ExitGamePopup = "ExitGamePopup";
    public const string UpgradeAllPopup = "UpgradeAllPopup";
    public const string IngameMenuPopup = "IngameMenuPopup";
    public const string ExitTablePopup = "ExitTablePopup";
    public const string RateGamePopup = "RateGamePopup";
    public const string DoubleWinCardsPopup = "DoubleWinCardsPopup";
    public const string InfoPopup = "InfoPopup";
    public const string PrivacyPolicyPopup = "PrivacyPolicyPopup";
    public const string OptionsPopup = "OptionsPopup";
    public const string HowToPlayPopup = "HowToPlayPopup";
    public const string InitialsPopup = "InitialsPopup";
}
