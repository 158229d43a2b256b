using System.Text.Json.Serialization;

namespace Flipora.Game.Shell;

/// <summary>
/// The game's own persisted record, stored as JSON under "GameState". The field names are the JSON keys and the
/// declared order is the written order; both are read back by saved profiles, so neither may change.
/// </summary>
public sealed class GameStateVO
{
    /// <summary>Kept in the record; nothing reads or writes it.</summary>
    [JsonPropertyOrder(0)]
    public int BestScore;

    [JsonPropertyOrder(1)]
    public bool IsSoundEnabled = true;

    /// <summary>Games of this profile that have ended.</summary>
    [JsonPropertyOrder(2)]
    public int GamePlayedCout;

    [JsonPropertyOrder(3)]
    public bool IsPrivacyPolicyAccepted;

    /// <summary>Resource path of the table last chosen; null until one is.</summary>
    [JsonPropertyOrder(4)]
    public string? CurrentLevel;

    /// <summary>Mirror of the coin balance; only the wallet writes it.</summary>
    [JsonPropertyOrder(5)]
    public int SoftCurrency;

    /// <summary>Mirror of the gem balance; only the wallet writes it.</summary>
    [JsonPropertyOrder(6)]
    public int HardCurrency;

    /// <summary>Coin price of the purchase that just failed for lack of coins.</summary>
    [JsonPropertyOrder(7)]
    public int CashNeedToBuy;

    /// <summary>Id of the pending reminder notification.</summary>
    [JsonPropertyOrder(8)]
    public int LastNotificationId;

    /// <summary>How often the rating prompt was declined; 5 once the player agreed to rate.</summary>
    [JsonPropertyOrder(9)]
    public int RateUsState;

    /// <summary>The one-time gem grant of a new profile was given.</summary>
    [JsonPropertyOrder(10)]
    public bool HardCurrencyAdded;

    /// <summary>Kept in the record; nothing adds to it.</summary>
    [JsonPropertyOrder(11)]
    public List<string> OwnedUpgradeList = new();

    /// <summary>Players of a game that several may play, 1 to 4, as the selector last set it; a record kept before it reads as 1.</summary>
    [JsonPropertyOrder(12)]
    public int PlayerCount = 1;
}
