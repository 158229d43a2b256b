/*
 * Checks how the game state record passes from one run to the next: what is written under its
 * preference key, what a launch reads back, and what becomes of a record that is old, partly
 * readable or damaged. Most tests seed the stored text, launch through GameProfile, then compare
 * the state in memory, the stored preferences and the log. The seed has to come before the launch,
 * because the model reads its record while the root object is built. The model is reached through
 * a static instance, so a test that launches twice must fetch the state again.
 */
using Flipora.Engine.Storage;
using Flipora.Engine.Core;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.State;

public sealed class GameModelTests : IDisposable
{
    /// <summary>
    /// Compared as exact text, so key order, spelling and number format all count. A field added to
    /// the record, or a changed default, has to be entered here too.
    /// </summary>
    private const string DefaultRecord =
        "{\"BestScore\":0,\"IsSoundEnabled\":true,\"GamePlayedCout\":0,\"IsPrivacyPolicyAccepted\":false," +
        "\"CurrentLevel\":null,\"SoftCurrency\":0,\"HardCurrency\":0,\"CashNeedToBuy\":0,\"LastNotificationId\":0," +
        "\"RateUsState\":0,\"HardCurrencyAdded\":false,\"OwnedUpgradeList\":[],\"PlayerCount\":1}";

    private readonly GameProfile _profile = new();

    public void Dispose() => _profile.Dispose();

    [Fact]
    public void FirstRun_HoldsTheDefaults_AndTheFirstSaveWritesTheWholeRecordInKeyOrder()
    {
        _profile.Launch();

        // Launching alone does not store the record; the key appears with the first Save.
        Assert.False(SimpleLocalStorage.Exists(GameModel.GameStateKey));
        var state = _profile.State;
        Assert.True(state.IsSoundEnabled);
        Assert.Null(state.CurrentLevel);
        Assert.Empty(state.OwnedUpgradeList);

        GameModel.Instance.Save();

        Assert.Equal(DefaultRecord, _profile.Preferences.Get(GameModel.GameStateKey));
    }

    [Fact]
    public void SavedRecord_IsLoadedByTheNextRun()
    {
        _profile.Launch();
        var state = _profile.State;
        // Each field gets a value other than its default, so a key lost in saving or in loading
        // shows up in the comparison below.
        state.BestScore = 12;
        state.IsSoundEnabled = false;
        state.GamePlayedCout = 3;
        state.IsPrivacyPolicyAccepted = true;
        state.CurrentLevel = "Levels/table3";
        state.SoftCurrency = 250;
        state.HardCurrency = 7;
        state.CashNeedToBuy = 60;
        state.LastNotificationId = 4;
        state.RateUsState = 5;
        state.HardCurrencyAdded = true;
        state.OwnedUpgradeList.Add("Table1ZvonecStav2_ID");
        state.PlayerCount = 3;
        GameModel.Instance.Save();
        // Changed after the save: reaches the file with the next save only.
        state.GamePlayedCout = 4;

        // A launch closes the run before it and boots anew, so this is a restart over the same
        // file. Were the model saved on closing, the count below would be 4 instead of 3.
        _profile.Launch();

        var loaded = _profile.State;
        // A different object shows that the state was read again and not carried over in the
        // static instance.
        Assert.NotSame(state, loaded);
        Assert.Equal(
            "{\"BestScore\":12,\"IsSoundEnabled\":false,\"GamePlayedCout\":3,\"IsPrivacyPolicyAccepted\":true," +
            "\"CurrentLevel\":\"Levels/table3\",\"SoftCurrency\":250,\"HardCurrency\":7,\"CashNeedToBuy\":60," +
            "\"LastNotificationId\":4,\"RateUsState\":5,\"HardCurrencyAdded\":true,\"OwnedUpgradeList\":[\"Table1ZvonecStav2_ID\"],\"PlayerCount\":3}",
            _profile.Preferences.Get(GameModel.GameStateKey));
        Assert.Equal(3, loaded.GamePlayedCout);
        Assert.Equal("Levels/table3", loaded.CurrentLevel);
        Assert.Equal(["Table1ZvonecStav2_ID"], loaded.OwnedUpgradeList);
        Assert.False(loaded.IsSoundEnabled);
        Assert.True(loaded.HardCurrencyAdded);
    }

    [Fact]
    public void OlderRecord_LoadsWithDefaultsForMissingKeys_AndIgnoresUnknownOnes()
    {
        // Three known keys and two unknown ones. The nested object holds an array, so the reader
        // has to skip a whole structure and not just a single value.
        _profile.SeedPreference(
            GameModel.GameStateKey,
            "{\"GamePlayedCout\":7,\"IsPrivacyPolicyAccepted\":true,\"LastNotificationId\":9," +
            "\"RetiredFlag\":true,\"Nested\":{\"a\":[1,2]}}");

        _profile.Launch();

        var state = _profile.State;
        Assert.Equal(7, state.GamePlayedCout);
        Assert.True(state.IsPrivacyPolicyAccepted);
        Assert.Equal(9, state.LastNotificationId);
        Assert.True(state.IsSoundEnabled);
        Assert.False(state.HardCurrencyAdded);
        Assert.Null(state.CurrentLevel);
        Assert.Empty(state.OwnedUpgradeList);
        // Missing and unknown keys are not damage: nothing is logged for them.
        Assert.Empty(_profile.LogLines);

        // Saving writes the record afresh from the model's own fields, so keys it does not know
        // are gone after the first save and the missing ones appear with their defaults.
        GameModel.Instance.Save();
        var saved = _profile.Preferences.Get(GameModel.GameStateKey)!;
        Assert.StartsWith("{\"BestScore\":0,\"IsSoundEnabled\":true,\"GamePlayedCout\":7,", saved);
        Assert.DoesNotContain("RetiredFlag", saved);
    }

    /// <summary>
    /// A JSON null, or a null list inside an otherwise good object, counts as nothing stored and
    /// not as damage, so no warning is logged. The list must still come back as an object, or code
    /// that adds an upgrade to it would fail.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"OwnedUpgradeList\":null}")]
    public void StoredValueWithoutARecord_LoadsTheDefaults(string stored)
    {
        _profile.SeedPreference(GameModel.GameStateKey, stored);

        _profile.Launch();

        Assert.True(_profile.State.IsSoundEnabled);
        Assert.NotNull(_profile.State.OwnedUpgradeList);
        Assert.Empty(_profile.LogLines);
    }

    /// <summary>
    /// A record cut off in mid-word, text or null where a number belongs, an array instead of an
    /// object, and plain text all end the same way. A null number is damage here, while a null list
    /// in the test above is not.
    /// </summary>
    [Theory]
    [InlineData("{\"GamePlayedCout\":3,\"IsSoundEnabled\":fal")]
    [InlineData("{\"GamePlayedCout\":\"three\"}")]
    [InlineData("{\"BestScore\":null}")]
    [InlineData("[1,2,3]")]
    [InlineData("not json at all")]
    public void DamagedRecord_IsKeptAsideAndReported_AndTheRunStartsFromDefaults(string damaged)
    {
        _profile.SeedPreference(GameModel.GameStateKey, damaged);

        _profile.Launch();

        Assert.Equal(0, _profile.State.GamePlayedCout);
        Assert.True(_profile.State.IsSoundEnabled);
        // Single both finds the copy and fails if there is more than one, so one damaged record
        // must give exactly one kept key.
        var kept = Assert.Single(_profile.Preferences.All(), e => e.Key.StartsWith(GameModel.DamagedKeyPrefix, StringComparison.Ordinal));
        Assert.Matches(@"^GameState\.damaged\.\d{14}$", kept.Key);
        Assert.Equal(damaged, kept.Value);
        var warning = Assert.Single(_profile.LogLines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(kept.Key, warning.Message);

        // The save that replaces the damaged record leaves the kept copy alone.
        GameModel.Instance.Save();
        Assert.Equal(DefaultRecord, _profile.Preferences.Get(GameModel.GameStateKey));
        Assert.Equal(damaged, _profile.Preferences.Get(kept.Key));
    }

    [Fact]
    public void AFieldOfTheWrongType_TakesItsDefault_AndTheOthersAreKept()
    {
        // 7.0 is whole in value but written as a fraction, which an integer field does not accept,
        // so GamePlayedCout falls back to 0 and not to 7. RateUsState fails because it holds text.
        const string damaged = "{\"GamePlayedCout\":7.0,\"IsPrivacyPolicyAccepted\":true,\"RateUsState\":\"twice\"," +
            "\"LastNotificationId\":9,\"HardCurrencyAdded\":true,\"CurrentLevel\":\"Levels/table2\"}";
        _profile.SeedPreference(GameModel.GameStateKey, damaged);

        _profile.Launch();

        var state = _profile.State;
        Assert.Equal(0, state.GamePlayedCout);
        Assert.Equal(0, state.RateUsState);
        Assert.True(state.IsPrivacyPolicyAccepted);
        Assert.True(state.HardCurrencyAdded);
        Assert.Equal(9, state.LastNotificationId);
        Assert.Equal("Levels/table2", state.CurrentLevel);
        // Even when most fields were read, the whole old text is kept, so the two values that were
        // dropped can still be looked up.
        var kept = Assert.Single(_profile.Preferences.All(), e => e.Key.StartsWith(GameModel.DamagedKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(damaged, kept.Value);
        Assert.Equal("Part of your saved game could not be read (GamePlayedCout, RateUsState) and starts from its defaults; " +
            $"everything else is kept. The old record is kept in the profile under \"{kept.Key}\".", GameModel.Instance.Notice);
    }

    [Fact]
    public void DamagedRecordTwiceInOneSecond_KeepsBothCopies()
    {
        // The launch sets the first record aside; the second is then stored over the same key and
        // Init is called directly, with no restart between. The two copies can therefore fall in
        // the same second, and the later one must not overwrite the earlier.
        _profile.SeedPreference(GameModel.GameStateKey, "{first");
        _profile.Launch();
        SimpleLocalStorage.SetString(GameModel.GameStateKey, "{second");

        GameModel.Instance.Init();

        // Sorted by value, since the test is about both texts surviving and not about the keys
        // they got.
        var kept = _profile.Preferences.All()
            .Where(e => e.Key.StartsWith(GameModel.DamagedKeyPrefix, StringComparison.Ordinal))
            .Select(e => e.Value)
            .Order(StringComparer.Ordinal);
        Assert.Equal(["{first", "{second"], kept);
    }

    [Fact]
    public void RuntimeReset_ForgetsTheStorageAndTheModel()
    {
        _profile.Launch();
        Assert.True(Runtime.Services.TryGet<PreferencesStore>(out _));

        Runtime.Reset();

        Assert.False(Runtime.Services.TryGet<GameModel>(out _));
        // The static storage helper looks its store up when it is called. After a reset it
        // therefore throws and names the missing service, instead of reaching the profile of the
        // last run.
        var missing = Assert.Throws<MissingServiceException>(() => SimpleLocalStorage.Exists(GameModel.GameStateKey));
        Assert.Contains("PreferencesStore", missing.Message);
    }
}
