/*
 * Checks how SettingsLoader creates, reads, validates and rewrites the settings file, by running
 * it against real files in a temporary folder. The tests call Load or SaveWindow with
 * _warnings.Add as the report callback, then compare the settings returned, the warnings gathered
 * and the text left on disk. Two kinds of failure are kept apart: text that cannot be read into
 * settings gives the defaults for the whole file, while a readable value outside its range loses
 * only itself.
 */
using Flipora.Engine.Input;
using Flipora.Services.Settings;

namespace Flipora.Game.Tests.Services;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so the folder and the
/// warning list start empty and a theory's rows cannot affect one another.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = [];

    private string ConfigDirectory => Path.Combine(_folder.Path, "config", "flipora");

    private string SettingsFile => Path.Combine(ConfigDirectory, "settings.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_first_run_writes_the_defaults_and_a_later_run_reads_them_back()
    {
        var first = SettingsLoader.Load(ConfigDirectory, _warnings.Add);

        // A missing file counts as created, not as a fallback: UsedDefaults stays false although
        // the values are the defaults.
        Assert.True(first.Created);
        Assert.False(first.UsedDefaults);
        Assert.Empty(_warnings);
        Assert.True(File.Exists(SettingsFile));
        AssertDefaults(first.Settings);

        var second = SettingsLoader.Load(ConfigDirectory, _warnings.Add);
        Assert.False(second.Created);
        Assert.Empty(second.Problems);
        AssertDefaults(second.Settings);
        // AssertDefaults looks at chosen settings only, so the two JSON texts are compared as
        // well, to catch another setting changing on its way through the file.
        Assert.Equal(SettingsLoader.ToJson(first.Settings), SettingsLoader.ToJson(second.Settings));
    }

    [Fact]
    public void The_window_is_remembered_where_it_was_left_and_the_players_other_settings_are_kept()
    {
        Directory.CreateDirectory(ConfigDirectory);
        // These values differ from their defaults (four plunger keys, vsync and lateInput on), so
        // a save that rebuilt the file from defaults would fail below.
        File.WriteAllText(SettingsFile, "{ \"keys\": { \"plunger\": [\"Space\"] }, \"window\": { \"vsync\": false, \"lateInput\": false } }");

        Assert.True(SettingsLoader.SaveWindow(ConfigDirectory, 1280, 720, 40, -12, _warnings.Add));

        var window = SettingsLoader.Load(ConfigDirectory, _warnings.Add).Settings;
        Assert.Empty(_warnings);
        Assert.Equal((1280, 720, 40, -12), (window.Window.Width, window.Window.Height, window.Window.X, window.Window.Y));
        Assert.False(window.Window.Vsync);
        Assert.False(window.Window.LateInput);
        Assert.Equal([Key.Space], window.Keys.Plunger);
    }

    [Fact]
    public void A_settings_file_that_does_not_read_is_not_overwritten_by_the_window()
    {
        Directory.CreateDirectory(ConfigDirectory);
        const string broken = "{ \"window\": { oops";
        File.WriteAllText(SettingsFile, broken);

        // A save has to keep the other settings, which it cannot do when the old text does not
        // parse. It then returns false, warns and leaves the text for the player to mend.
        Assert.False(SettingsLoader.SaveWindow(ConfigDirectory, 1280, 720, 0, 0, _warnings.Add));

        Assert.Equal(broken, File.ReadAllText(SettingsFile));
        Assert.Contains(_warnings, w => w.Contains("not saved", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\n  \"window\": {\n    \"width\": 800,\n  },\n  oops\n}\n", "line 5, column 3: 'o' is an invalid start of a property name")]
    [InlineData("{\n  \"window\": {\n    \"width\": \"wide\"\n  }\n}\n", "line 3, column 20 ($.window.width): expected a whole number;")]
    [InlineData("{\n  \"keys\": {\n    \"plunger\": [\"Down\", \"Banana\"]\n  }\n}\n", "line 3, column 33 ($.keys.plunger[1]): expected a key name: Left, Right,")]
    [InlineData("{\n  \"pages\": null\n}\n", "line 2, column 16 ($.pages): null is not allowed here;")]
    [InlineData("", "line 1, column 1: the file is empty;")]
    [InlineData("null", "line 1: the settings are null")]
    public void A_broken_file_is_reported_with_its_line_the_defaults_used_and_the_file_left_alone(string text, string report)
    {
        Directory.CreateDirectory(ConfigDirectory);
        File.WriteAllText(SettingsFile, text);

        var result = SettingsLoader.Load(ConfigDirectory, _warnings.Add);

        Assert.True(result.UsedDefaults);
        AssertDefaults(result.Settings);
        var warning = Assert.Single(_warnings);
        Assert.StartsWith(SettingsFile + ": " + report, warning);
        Assert.EndsWith("using the default settings (the file is left as it is).", warning);
        Assert.Equal(text, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_partial_file_keeps_the_defaults_for_what_it_does_not_name()
    {
        Write("""
            {
              // only what the player changed
              "window": { "fullscreen": true },
              "keys": { "back": ["Escape", "Backspace"] },
              "remoteConfig": { "source": "remote.json" },
            }
            """);

        var settings = SettingsLoader.Load(ConfigDirectory, _warnings.Add).Settings;

        Assert.Empty(_warnings);
        Assert.True(settings.Window.Fullscreen);
        Assert.Equal(0, settings.Window.Width);
        // A list named in the file replaces the default list instead of adding to it, and the
        // plunger keys below show that naming one key leaves its neighbours in the section at
        // their defaults.
        Assert.Equal([Key.Escape, Key.Backspace], settings.Keys.Back);
        Assert.Equal([Key.Down, Key.Up, Key.Space, Key.Enter], settings.Keys.Plunger);
        Assert.Equal("remote.json", settings.RemoteConfig.Source);
        Assert.Equal("https://www.google.com/", settings.Connectivity.GoogleProbe);
    }

    [Fact]
    public void Values_out_of_range_are_reported_one_by_one_and_replaced_by_their_defaults()
    {
        Write("""
            {
              "window": { "width": 10, "height": 1200 },
              "adNetwork": { "appKey": " ", "fillRate": 1.5, "failureRate": 0.5, "loadTimeSeconds": -1 },
              "connectivity": { "studioProbe": "ftp://files.example/", "timeoutSeconds": 0 },
              "pages": { "store": "javascript:alert(1)" },
              "remoteConfig": { "source": "file:///etc/passwd" },
              "keys": { "leftFlipper": [], "rightFlipper": ["None"] }
            }
            """);

        var result = SettingsLoader.Load(ConfigDirectory, _warnings.Add);
        var s = result.Settings;

        Assert.False(result.UsedDefaults);
        // The order is that of the loader's checks, not of the file, where window comes first. A
        // warning reads "path: section.key ...", so its second word is the setting's name, as long
        // as the temporary path has no space.
        Assert.Equal(
            [
                "pages.store", "connectivity.studioProbe", "connectivity.timeoutSeconds", "remoteConfig.source",
                "adNetwork.appKey", "adNetwork.fillRate", "adNetwork.loadTimeSeconds", "window.width",
                "keys.leftFlipper", "keys.rightFlipper",
            ],
            _warnings.Select(w => w.Split(' ')[1]));
        Assert.Equal((0, 1200), (s.Window.Width, s.Window.Height));
        // The 1.5 is the default load time in place of -1, not the refused fill rate, which went
        // back to 0.9; the 0.5 is the file's own.
        Assert.Equal((0.9, 0.5, 1.5), (s.AdNetwork.FillRate, s.AdNetwork.FailureRate, s.AdNetwork.LoadTimeSeconds));
        Assert.Equal(new AdNetworkSettings().AppKey, s.AdNetwork.AppKey);
        Assert.Equal(new ConnectivitySettings().StudioProbe, s.Connectivity.StudioProbe);
        Assert.Equal(3, s.Connectivity.TimeoutSeconds);
        Assert.Equal(new PageSettings().Store, s.Pages.Store);
        Assert.Equal("", s.RemoteConfig.Source);
        // An empty list and the name None are refused for their own setting only, unlike an
        // unknown name such as Banana, which makes the whole file fall back.
        Assert.Equal([Key.Left, Key.LeftShift], s.Keys.LeftFlipper);
        Assert.Equal([Key.Right, Key.RightShift], s.Keys.RightFlipper);
    }

    /// <summary>
    /// Kept rows lie within the limits, refused ones past them: a timeout is above 0 and at most
    /// 60, a rate runs from 0 to 1, a window side from 100 to 16384, idleSeconds from 0 to 3600.
    /// Moving a limit in the loader means changing its rows here.
    /// </summary>
    [Theory]
    [InlineData("connectivity", "timeoutSeconds", "60", true)]
    [InlineData("connectivity", "timeoutSeconds", "60.5", false)]
    [InlineData("connectivity", "timeoutSeconds", "0.25", true)]
    [InlineData("remoteConfig", "timeoutSeconds", "60", true)]
    [InlineData("remoteConfig", "timeoutSeconds", "61", false)]
    [InlineData("remoteConfig", "timeoutSeconds", "0", false)]
    [InlineData("adNetwork", "fillRate", "1", true)]
    [InlineData("adNetwork", "fillRate", "0", true)]
    [InlineData("adNetwork", "failureRate", "1", true)]
    [InlineData("adNetwork", "failureRate", "1.01", false)]
    [InlineData("adNetwork", "failureRate", "-0.01", false)]
    [InlineData("adNetwork", "interstitialSeconds", "0", true)]
    [InlineData("adNetwork", "interstitialEveryGames", "1", true)]
    [InlineData("adNetwork", "interstitialEveryGames", "0", false)]
    [InlineData("adNetwork", "rewardedVideoSeconds", "-1", false)]
    [InlineData("window", "width", "100", true)]
    [InlineData("window", "width", "99", false)]
    [InlineData("window", "height", "16384", true)]
    [InlineData("window", "height", "16385", false)]
    [InlineData("attract", "idleSeconds", "0", true)]
    [InlineData("attract", "idleSeconds", "3600", true)]
    [InlineData("attract", "idleSeconds", "3600.5", false)]
    [InlineData("attract", "idleSeconds", "-1", false)]
    public void A_value_at_the_edge_of_its_range_is_kept_and_one_past_it_is_refused(string section, string key, string value, bool kept)
    {
        // With $$ a single brace is JSON text and a double one inserts a value, so the row window,
        // width, 99 writes { "window": { "width": 99 } }, with the value as a bare number.
        Write($$"""{ "{{section}}": { "{{key}}": {{value}} } }""");

        var settings = SettingsLoader.Load(ConfigDirectory, _warnings.Add).Settings;

        // Going through ToJson lets one test reach a setting by its section and key names, without
        // code for each property.
        var read = System.Text.Json.JsonDocument.Parse(SettingsLoader.ToJson(settings)).RootElement.GetProperty(section).GetProperty(key).GetDouble();
        if (kept)
        {
            Assert.Empty(_warnings);
            Assert.Equal(double.Parse(value, System.Globalization.CultureInfo.InvariantCulture), read);
        }
        else
        {
            Assert.StartsWith($"{SettingsFile}: {section}.{key} ", Assert.Single(_warnings));
            Assert.NotEqual(double.Parse(value, System.Globalization.CultureInfo.InvariantCulture), read);
        }
    }

    [Fact]
    public void The_app_key_is_never_echoed_in_a_report()
    {
        // The wrong type in fillRate forces a report just after a key was read, when a message
        // quoting the nearby text would show it.
        Write("""
            {
              "adNetwork": { "appKey": "c0ffee42", "fillRate": "lots" }
            }
            """);

        var result = SettingsLoader.Load(ConfigDirectory, _warnings.Add);

        Assert.True(result.UsedDefaults);
        Assert.DoesNotContain(_warnings, w => w.Contains("c0ffee42", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(_warnings, w => w.Contains(new AdNetworkSettings().AppKey, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// A file the first versions wrote holds their advert defaults (an interstitial at every game's end, closable after 5 s): it is
    /// moved to today's, on disk too. Advert settings a player changed are kept as they are.
    /// </summary>
    [Theory]
    [InlineData("0.9", 2, 3, true)]
    [InlineData("0.5", 5, 3, false)]
    public void The_first_advert_defaults_move_to_todays_and_a_players_own_are_kept(string fillRate, double closeAfter, int everyGames, bool rewritten)
    {
        // Only fillRate varies. With 0.9 the section equals the old defaults and moves to 2
        // seconds and 3 games; with 0.5 one value differs, so the section counts as the player's
        // and the 5 stays. The text has no interstitialEveryGames, hence 3 in both rows.
        var old = $$"""
            {
              "pages": { "store": "https://store.example/flipora" },
              "adNetwork": {
                "appKey": "5f1c9e2a",
                "fillRate": {{fillRate}},
                "failureRate": 0.05,
                "loadTimeSeconds": 1.5,
                "interstitialSeconds": 5,
                "rewardedVideoSeconds": 15
              }
            }
            """;
        Write(old);

        var settings = SettingsLoader.Load(ConfigDirectory, _warnings.Add).Settings;

        Assert.Empty(_warnings);
        Assert.Equal((closeAfter, everyGames), (settings.AdNetwork.InterstitialSeconds, settings.AdNetwork.InterstitialEveryGames));
        Assert.Equal("https://store.example/flipora", settings.Pages.Store);
        Assert.Equal(rewritten, File.ReadAllText(SettingsFile) != old);
        // The second load reads what the first left on disk: the moved values must hold and the
        // store address must survive the rewrite.
        var again = SettingsLoader.Load(ConfigDirectory, _warnings.Add).Settings;
        Assert.Equal((closeAfter, everyGames), (again.AdNetwork.InterstitialSeconds, again.AdNetwork.InterstitialEveryGames));
        Assert.Equal("https://store.example/flipora", again.Pages.Store);
    }

    private void Write(string text)
    {
        Directory.CreateDirectory(ConfigDirectory);
        File.WriteAllText(SettingsFile, text);
    }

    /// <summary>
    /// The defaults are spelled out instead of taken from new Settings(), so a default changed by
    /// accident fails here; an intended change has to be made here too.
    /// </summary>
    private static void AssertDefaults(Settings s)
    {
        Assert.Equal((0, 0, false, true, true), (s.Window.Width, s.Window.Height, s.Window.Fullscreen, s.Window.Vsync, s.Window.LateInput));
        Assert.Equal([Key.Left, Key.LeftShift], s.Keys.LeftFlipper);
        Assert.Equal([Key.Right, Key.RightShift], s.Keys.RightFlipper);
        Assert.Equal([Key.Down, Key.Up, Key.Space, Key.Enter], s.Keys.Plunger);
        Assert.Equal([Key.Escape], s.Keys.Back);
        Assert.Equal("", s.RemoteConfig.Source);
        Assert.False(s.Consent.FormRequired);
        Assert.Matches("^[0-9a-f]{8}$", s.AdNetwork.AppKey);
        Assert.StartsWith("https://", s.Connectivity.PublisherProbe);
        Assert.EndsWith("/server/", s.Connectivity.PublisherProbe);
        Assert.Equal(30, s.Attract.IdleSeconds);
    }
}
