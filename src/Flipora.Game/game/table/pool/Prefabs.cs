/*
 * Names, as constants, the screens, popups, tables and prefabs that other code asks for. Screen
 * and popup values come from ScreenIds, so both classes agree; the remaining values are paths
 * written here. For pooled prefabs the same string is both the path to load and the key of the
 * item's queue in ObjectPool.
 */
using Flipora.Game.Shell;

namespace Flipora.Game.Table;

/// <summary>The resource paths the game loads.</summary>
public static class Prefabs
{
    public const string StartScreen = ScreenIds.StartScreen;
    public const string LevelSelectorScreen = ScreenIds.LevelSelectorScreen;
    public const string LevelScreen = ScreenIds.LevelScreen;
    public const string UpgradeScreen = ScreenIds.UpgradeScreen;
    public const string GameOverPopup = ScreenIds.GameOverPopup;
    public const string SecondChancePopup = ScreenIds.SecondChancePopup;
    public const string CreditsPopup = ScreenIds.CreditsPopup;
    public const string NoCashPopup = ScreenIds.NoCashPopup;
    public const string NoHardCurrencyPopup = ScreenIds.NoHardCurrencyPopup;
    public const string ExitGamePopup = ScreenIds.ExitGamePopup;
    public const string UpgradeAllPopup = ScreenIds.UpgradeAllPopup;
    public const string IngameMenuPopup = ScreenIds.IngameMenuPopup;
    public const string RateGamePopup = ScreenIds.RateGamePopup;
    public const string DoubleWinCardsPopup = ScreenIds.DoubleWinCardsPopup;
    public const string InfoPopup = ScreenIds.InfoPopup;
    public const string PrivacyPolicyPopup = ScreenIds.PrivacyPolicyPopup;

    /// <summary>
    /// The first table does not follow the "table" plus number pattern of the other four, so a path
    /// cannot be built from a table number.
    /// </summary>
    public const string Level1 = "Levels/morvik";
    public const string Level2 = "Levels/table2";
    public const string Level3 = "Levels/table3";
    public const string Level4 = "Levels/table4";
    public const string Level5 = "Levels/table5";

    public const string FloatTextScore = "Prefabs/FloatTextScore";
    public const string FloatTextScoreGlobal = "Prefabs/FloatTextScoreGlobal";
    public const string Ball = "Prefabs/Ball";
    public const string CardItem = "Prefabs/CardItem";
    public const string Fish = "Prefabs/Fish";
    public const string ParticlesBubble = "Prefabs/ParticlesBubble";
    /// <summary>
    /// ObjectPool compares keys ordinally, so a path differing only in case would get a queue of
    /// its own.
    /// </summary>
    public const string CoinPoolable = "Prefabs/CoinPoolable";
    public const string FloatCashItem = "Prefabs/FloatCashItem";
    /// <summary>
    /// The constant is spelled HArd but its path says Hard; the path is what gets loaded.
    /// </summary>
    public const string FloatHArdCashItem = "Prefabs/FloatHardCashItem";
    public const string ComboText = "Prefabs/ComboText";
    public const string Brick = "Prefabs/Brick";
}
