using System.Globalization;
using System.Text.Json;
using Flipora.Engine.Core;

namespace Flipora.Game.Shell;

/// <summary>Owns the one live <see cref="GameStateVO"/>: loads it when created, writes it whole on <see cref="Save"/>.</summary>
public sealed class GameModel : Behaviour
{
    public const string GameStateKey = "GameState";

    /// <summary>Prefix of the key a record that cannot be parsed is kept under, followed by the local time of loading.</summary>
    public const string DamagedKeyPrefix = GameStateKey + ".damaged.";

    public static GameModel Instance => Runtime.Services.Get<GameModel>();

    /// <summary>The live record; callers read and assign its fields directly. Never null.</summary>
    public GameStateVO gameState = new();

    /// <summary>What the player is told about a saved record that could not be read whole, or null.</summary>
    public string? Notice { get; private set; }

    protected override void Awake()
    {
        Init();
    }

    /// <summary>Loads the saved record: a fresh default one when there is none; the record held so far when it cannot be read.</summary>
    public void Init()
    {
        GameStateVO? loaded;
        try
        {
            loaded = SimpleLocalStorage.Get<GameStateVO>(GameStateKey);
        }
        catch (JsonException e)
        {
            // The next save would overwrite the only copy of the player's progress, so keep it where it can be recovered,
            // and keep every field that still reads.
            var unreadable = new List<string>();
            KeepDamagedRecord(e, SimpleLocalStorage.GetFieldByField<GameStateVO>(GameStateKey, unreadable), unreadable);
            return;
        }

        gameState = loaded ?? new GameStateVO();
        // An explicit null in the file would break every reader of the list.
        gameState.OwnedUpgradeList ??= new List<string>();
        if (gameState.PlayerCount is < 1 or > Table.Multiplayer.MaxPlayers)
        {
            Log.Warning($"The saved game state holds PlayerCount {gameState.PlayerCount}, not 1 to {Table.Multiplayer.MaxPlayers}; it reads as 1.");
            gameState.PlayerCount = 1;
        }
    }

    /// <summary>Writes the whole record under "GameState".</summary>
    public void Save() => SimpleLocalStorage.Set(GameStateKey, gameState);

    private void KeepDamagedRecord(JsonException error, GameStateVO? salvaged, List<string> unreadable)
    {
        var damaged = SimpleLocalStorage.GetString(GameStateKey) ?? "";
        var stamp = Runtime.Services.Get<TimeProvider>().GetLocalNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var key = DamagedKeyPrefix + stamp;
        for (var n = 2; SimpleLocalStorage.Exists(key); n++)
        {
            key = $"{DamagedKeyPrefix}{stamp}-{n}";
        }

        SimpleLocalStorage.SetString(key, damaged);
        if (salvaged is not null)
        {
            gameState = salvaged;
            gameState.OwnedUpgradeList ??= new List<string>();
            var fields = string.Join(", ", unreadable);
            Log.Warning($"The saved game state cannot be read whole ({error.Message}); kept it under \"{key}\", and {fields} start from their defaults.");
            Notice = $"Part of your saved game could not be read ({fields}) and starts from its defaults; everything else is kept. " +
                $"The old record is kept in the profile under \"{key}\".";
            return;
        }
        Log.Warning($"The saved game state cannot be read ({error.Message}); kept it under \"{key}\" and started from defaults.");
        Notice = $"Your game settings could not be read and start again from their defaults; your coins, gems and upgrades are kept. The old record is kept in the profile under \"{key}\".";
    }
}
