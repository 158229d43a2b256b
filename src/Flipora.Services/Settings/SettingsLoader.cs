using System.Text.Json;
using Flipora.Engine.Input;
using Flipora.Game.Controls;

namespace Flipora.Services.Settings;

/// <summary>
/// Reads <c>settings.json</c> from the config folder, writing it with the defaults on the first run.
/// A file that is not valid settings is reported with its line and the defaults are used; it is never
/// overwritten, so the player's edits are not lost. A value out of range is reported and replaced by its default.
/// </summary>
public static class SettingsLoader
{
    private const double MaxTimeoutSeconds = 60;

    /// <summary>An hour: a longer wait is no attract mode a player would see.</summary>
    private const double MaxIdleSeconds = 3600;
    private const int MinWindowSide = 100;
    /// <summary>
    /// Also bounds the window's position, which may lie between -16384 and 16384.
    /// </summary>
    private const int MaxWindowSide = 16384;

    /// <param name="configDirectory">The config folder; created when the file has to be written.</param>
    /// <param name="warn">Receives every problem found; nothing is reported when null.</param>
    public static SettingsLoadResult Load(string configDirectory, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(configDirectory);
        var path = Path.Combine(configDirectory, Settings.FileName);
        var problems = new List<string>();

        string? text = null;
        var exists = File.Exists(path);
        if (exists)
        {
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report(problems, warn, $"{path}: cannot be read ({e.Message}); using the default settings.");
                return new SettingsLoadResult { Settings = new Settings(), FilePath = path, UsedDefaults = true, Problems = problems };
            }
        }
        else
        {
            var created = TryWriteDefaults(configDirectory, path, problems, warn);
            return new SettingsLoadResult { Settings = new Settings(), FilePath = path, Created = created, Problems = problems };
        }

        Settings? settings;
        try
        {
            settings = JsonSerializer.Deserialize(text, SettingsJsonContext.Default.Settings);
        }
        catch (JsonException e)
        {
            Report(problems, warn, $"{path}: {Describe(e)}; using the default settings (the file is left as it is).");
            return new SettingsLoadResult { Settings = new Settings(), FilePath = path, UsedDefaults = true, Problems = problems };
        }
        if (settings is null)
        {
            Report(problems, warn, $"{path}: line 1: the settings are null, not an object; using the default settings (the file is left as it is).");
            return new SettingsLoadResult { Settings = new Settings(), FilePath = path, UsedDefaults = true, Problems = problems };
        }

        Validate(settings, path, problems, warn);
        if (HoldsTheFirstAdvertDefaults(text, settings.AdNetwork))
        {
            MoveToTheNewAdvertDefaults(settings, path, problems, warn);
        }
        return new SettingsLoadResult { Settings = settings, FilePath = path, Problems = problems };
    }

    /// <summary>Writes the window's last size and place into the settings file, keeping everything else the player wrote.</summary>
    public static bool SaveWindow(string configDirectory, int width, int height, int x, int y, Action<string>? warn = null) =>
        Save(configDirectory, "the window's size and place", settings =>
        {
            var window = settings.Window;
            // Clamped to the limits that Validate applies, so the next Load accepts what is
            // written: a width of 80 is saved as 100 and an x of -20000 as -16384. A width or
            // height of 0 becomes 100 too, so this path does not write the "fit the monitor"
            // value.
            window.Width = Math.Clamp(width, MinWindowSide, MaxWindowSide);
            window.Height = Math.Clamp(height, MinWindowSide, MaxWindowSide);
            window.X = Math.Clamp(x, -MaxWindowSide, MaxWindowSide);
            window.Y = Math.Clamp(y, -MaxWindowSide, MaxWindowSide);
        }, warn);

    /// <summary>
    /// Changes the settings file, keeping everything else the player wrote. A file that does not read as settings is left as it
    /// is (the player's edits are never lost); the problem is reported and false returned.
    /// </summary>
    public static bool Save(string configDirectory, string what, Action<Settings> change, Action<string>? warn = null)
    {
        // Loads again so that the change is applied to the file as it is now, not to settings read
        // earlier in the run. No warn is passed, so problems inside the file are not reported
        // again on each save. If the file is missing, this call first tries to create it.
        var loaded = Load(configDirectory);
        if (loaded.UsedDefaults)
        {
            warn?.Invoke($"{loaded.FilePath}: {what} not saved, the file does not read as settings.");
            return false;
        }
        // Runs before anything is written, so an exception thrown by the callback leaves the file
        // untouched and reaches the caller.
        change(loaded.Settings);
        try
        {
            // Written to a side file first and moved over the old one, so a crash never leaves half a settings file.
            var temporary = loaded.FilePath + ".new";
            File.WriteAllText(temporary, ToJson(loaded.Settings) + Environment.NewLine);
            // The side file sits in the same folder, so the move is a rename and not a copy across
            // volumes. A side file left by an interrupted save is simply overwritten by the next
            // one.
            File.Move(temporary, loaded.FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"{loaded.FilePath}: {what} could not be saved ({e.Message}).");
            return false;
        }
    }

    /// <summary>
    /// The advert settings as the first versions wrote them, untouched: an interstitial after every game, closable after 5 s. A
    /// player who changed any of them keeps what they chose.
    /// </summary>
    private static bool HoldsTheFirstAdvertDefaults(string text, AdNetworkSettings a)
    {
        if (a.AppKey != new AdNetworkSettings().AppKey || a.FillRate != 0.9 || a.FailureRate != 0.05 || a.LoadTimeSeconds != 1.5
            || a.InterstitialSeconds != 5 || a.RewardedVideoSeconds != 15)
        {
            return false;
        }
        // The pacing came later, so a file of the first defaults cannot name it.
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return document.RootElement.TryGetProperty("adNetwork", out var adverts) && adverts.ValueKind == JsonValueKind.Object
                && !adverts.TryGetProperty("interstitialEveryGames", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void MoveToTheNewAdvertDefaults(Settings settings, string path, List<string> problems, Action<string>? warn)
    {
        var defaults = new AdNetworkSettings();
        settings.AdNetwork.InterstitialSeconds = defaults.InterstitialSeconds;
        settings.AdNetwork.InterstitialEveryGames = defaults.InterstitialEveryGames;
        try
        {
            var temporary = path + ".new";
            File.WriteAllText(temporary, ToJson(settings) + Environment.NewLine);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The run goes on with the new values; the next start tries again.
            Report(problems, warn, $"{path}: the new advert settings could not be written ({e.Message}).");
        }
    }

    /// <summary>The settings as the file holds them (the defaults are written this way).</summary>
    public static string ToJson(Settings settings) => JsonSerializer.Serialize(settings, SettingsJsonContext.Default.Settings);

    private static bool TryWriteDefaults(string configDirectory, string path, List<string> problems, Action<string>? warn)
    {
        try
        {
            // Does nothing when the folder already exists.
            Directory.CreateDirectory(configDirectory);
            // Written to a side file first, so a crash never leaves a half-written settings file behind.
            var temporary = path + ".new";
            File.WriteAllText(temporary, ToJson(new Settings()) + Environment.NewLine);
            // Unlike Save, this must not overwrite: if a settings file has appeared since the
            // existence check, the move throws an IOException, the problem is reported and that
            // file survives.
            File.Move(temporary, path, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(problems, warn, $"{path}: cannot be created ({e.Message}); using the default settings.");
            return false;
        }
    }

    /// <summary>"line 4, column 12 ($.window.width): what went wrong" from the parser's message, lines counted from 1.</summary>
    private static string Describe(JsonException e)
    {
        var message = e.Message;
        // The parser appends its own zero-based position; ours is counted from 1.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        // A message without a path is cut at its line number instead; with neither marker it is
        // kept whole.
        if (cut < 0)
        {
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        }
        if (cut >= 0)
        {
            message = message[..cut];
        }
        var line = (e.LineNumber ?? 0) + 1;
        var where = $"line {line}";
        if (e.BytePositionInLine is { } column)
        {
            where += $", column {column + 1}";
        }
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$")
        {
            where += $" ({e.Path})";
        }
        // The final full stop has to go before Plain runs, because Plain compares the type name at
        // the end of the message exactly: "System.Int32." would not match. Load also continues the
        // sentence with a semicolon.
        return $"{where}: {Plain(message.TrimEnd().TrimEnd('.'))}";
    }

    /// <summary>The parser's wording for the usual mistakes, said in the file's terms rather than .NET's.</summary>
    private static string Plain(string message)
    {
        // These tests depend on the English wording of System.Text.Json. A message they do not
        // recognise falls through to the end and is shown as the parser wrote it.
        if (message.Contains("does not contain any JSON tokens", StringComparison.Ordinal))
        {
            return "the file is empty";
        }
        if (message.Contains("doesn't allow setting null values", StringComparison.Ordinal))
        {
            return "null is not allowed here";
        }
        const string converted = "could not be converted to ";
        var at = message.IndexOf(converted, StringComparison.Ordinal);
        if (at >= 0)
        {
            // Whatever follows the marker is taken as the .NET type name. A wrong key inside a
            // list names the Key type and gets the list of key names, while a binding that is not
            // a list at all names Key[] and gets "a list in brackets".
            var expected = message[(at + converted.Length)..] switch
            {
                "System.Int32" => "a whole number",
                "System.Double" => "a number",
                "System.Boolean" => "true or false",
                "System.String" => "a text in quotes",
                var t when t.EndsWith("Input.Key", StringComparison.Ordinal) => "a key name: " + string.Join(", ", ReadableKeys()),
                var t when t.EndsWith("[]", StringComparison.Ordinal) => "a list in brackets",
                _ => "a value of another kind",
            };
            return "expected " + expected;
        }
        return message;
    }

    private static IEnumerable<string> ReadableKeys()
    {
        // Walks the values strictly between Key.None and Key.Count, the same range that Binding
        // accepts, so the message offers no name that would be refused later. This needs the enum
        // to be contiguous, with Count as its end marker.
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            yield return key.ToString();
        }
    }

    private static void Validate(Settings s, string path, List<string> problems, Action<string>? warn)
    {
        var defaults = new Settings();
        void Bad(string name, string why, string replacement) =>
            Report(problems, warn, $"{path}: {name} {why}; using {replacement}.");

        string Page(string name, string value, string fallback)
        {
            if (IsWebAddress(value))
            {
                return value;
            }
            Bad(name, "is not an http or https address", fallback);
            return fallback;
        }

        double Timeout(string name, double value, double fallback)
        {
            if (value > 0 && value <= MaxTimeoutSeconds)
            {
                return value;
            }
            Bad(name, $"must be above 0 and at most {MaxTimeoutSeconds}", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }

        double Share(string name, double value, double fallback)
        {
            if (value >= 0 && value <= 1)
            {
                return value;
            }
            Bad(name, "must be between 0 and 1", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }

        double Duration(string name, double value, double fallback)
        {
            if (value >= 0 && double.IsFinite(value))
            {
                return value;
            }
            Bad(name, "must not be negative", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }

        int Side(string name, int value, int fallback)
        {
            if (value == 0 || value >= MinWindowSide && value <= MaxWindowSide)
            {
                return value;
            }
            Bad(name, $"must be 0 (fit the monitor) or between {MinWindowSide} and {MaxWindowSide}", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }

        int AtLeastOne(string name, int value, int fallback)
        {
            if (value >= 1)
            {
                return value;
            }
            Bad(name, "must be 1 or more", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }

        int Percent(string name, int value, int fallback)
        {
            if (value is >= 0 and <= 100)
            {
                return value;
            }
            Bad(name, "must be between 0 and 100", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }

        double IdleTime(string name, double value, double fallback)
        {
            if (value >= 0 && value <= MaxIdleSeconds)
            {
                return value;
            }
            Bad(name, $"must be 0 (off) or up to {MaxIdleSeconds} seconds", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }

        int? Place(string name, int? value)
        {
            if (value is null || Math.Abs(value.Value) <= MaxWindowSide)
            {
                return value;
            }
            Bad(name, $"must be between -{MaxWindowSide} and {MaxWindowSide}", "centred");
            return null;
        }

        Key[] Binding(string name, Key[] value, Key[] fallback)
        {
            if (value.Length == 0 || !Array.TrueForAll(value, static k => k > Key.None && k < Key.Count))
            {
                Bad(name, value.Length == 0 ? "has no key" : "names a key the game does not read", string.Join(", ", fallback));
                return fallback;
            }
            // F11 and F12 are the window's own (full screen, screenshot), as the options' rebinding keeps them.
            if (Array.Find(value, static k => k is Key.F11 or Key.F12) is var window && window != Key.None)
            {
                Bad(name, $"takes {window}, the window's {(window == Key.F11 ? "full-screen" : "screenshot")} key", string.Join(", ", fallback));
                return fallback;
            }
            return value;
        }

        var p = s.Pages;
        var dp = defaults.Pages;
        p.Store = Page("pages.store", p.Store, dp.Store);
        p.MoreGames = Page("pages.moreGames", p.MoreGames, dp.MoreGames);
        p.PrivacyPolicy = Page("pages.privacyPolicy", p.PrivacyPolicy, dp.PrivacyPolicy);
        p.TermsOfService = Page("pages.termsOfService", p.TermsOfService, dp.TermsOfService);
        p.Gdpr = Page("pages.gdpr", p.Gdpr, dp.Gdpr);
        p.Webpage = Page("pages.webpage", p.Webpage, dp.Webpage);
        p.Server = Page("pages.server", p.Server, dp.Server);

        var c = s.Connectivity;
        var dc = defaults.Connectivity;
        c.GoogleProbe = Page("connectivity.googleProbe", c.GoogleProbe, dc.GoogleProbe);
        c.PublisherProbe = Page("connectivity.publisherProbe", c.PublisherProbe, dc.PublisherProbe);
        c.StudioProbe = Page("connectivity.studioProbe", c.StudioProbe, dc.StudioProbe);
        c.TimeoutSeconds = Timeout("connectivity.timeoutSeconds", c.TimeoutSeconds, dc.TimeoutSeconds);

        var r = s.RemoteConfig;
        r.Source = r.Source.Trim();
        if (r.Source.Contains("://", StringComparison.Ordinal) && !IsWebAddress(r.Source))
        {
            Bad("remoteConfig.source", "is an address but not an http or https one", "no source");
            r.Source = "";
        }
        r.TimeoutSeconds = Timeout("remoteConfig.timeoutSeconds", r.TimeoutSeconds, defaults.RemoteConfig.TimeoutSeconds);

        var a = s.AdNetwork;
        var da = defaults.AdNetwork;
        if (string.IsNullOrWhiteSpace(a.AppKey))
        {
            // The key itself is never echoed, not even the wrong one.
            Bad("adNetwork.appKey", "is empty", "the built-in key");
            a.AppKey = da.AppKey;
        }
        a.FillRate = Share("adNetwork.fillRate", a.FillRate, da.FillRate);
        a.FailureRate = Share("adNetwork.failureRate", a.FailureRate, da.FailureRate);
        a.LoadTimeSeconds = Duration("adNetwork.loadTimeSeconds", a.LoadTimeSeconds, da.LoadTimeSeconds);
        a.InterstitialSeconds = Duration("adNetwork.interstitialSeconds", a.InterstitialSeconds, da.InterstitialSeconds);
        a.RewardedVideoSeconds = Duration("adNetwork.rewardedVideoSeconds", a.RewardedVideoSeconds, da.RewardedVideoSeconds);
        a.InterstitialEveryGames = AtLeastOne("adNetwork.interstitialEveryGames", a.InterstitialEveryGames, da.InterstitialEveryGames);

        var w = s.Window;
        w.Width = Side("window.width", w.Width, defaults.Window.Width);
        w.Height = Side("window.height", w.Height, defaults.Window.Height);
        w.X = Place("window.x", w.X);
        w.Y = Place("window.y", w.Y);

        s.Audio.MusicVolume = Percent("audio.musicVolume", s.Audio.MusicVolume, defaults.Audio.MusicVolume);
        s.Audio.EffectsVolume = Percent("audio.effectsVolume", s.Audio.EffectsVolume, defaults.Audio.EffectsVolume);
        s.Attract.IdleSeconds = IdleTime("attract.idleSeconds", s.Attract.IdleSeconds, defaults.Attract.IdleSeconds);

        var k = s.Keys;
        var dk = defaults.Keys;
        k.LeftFlipper = Binding("keys.leftFlipper", k.LeftFlipper, dk.LeftFlipper);
        k.RightFlipper = Binding("keys.rightFlipper", k.RightFlipper, dk.RightFlipper);
        k.Plunger = Binding("keys.plunger", k.Plunger, dk.Plunger);
        k.Back = Binding("keys.back", k.Back, dk.Back);
        k.Menu = Binding("keys.menu", k.Menu, dk.Menu);
        k.NudgeLeft = Binding("keys.nudgeLeft", k.NudgeLeft, dk.NudgeLeft);
        k.NudgeUp = Binding("keys.nudgeUp", k.NudgeUp, dk.NudgeUp);
        k.NudgeRight = Binding("keys.nudgeRight", k.NudgeRight, dk.NudgeRight);
        k.CardRed = Binding("keys.cardRed", k.CardRed, dk.CardRed);
        k.CardBlack = Binding("keys.cardBlack", k.CardBlack, dk.CardBlack);
        k.CardCollect = Binding("keys.cardCollect", k.CardCollect, dk.CardCollect);
        k.Players1 = Binding("keys.players1", k.Players1, dk.Players1);
        k.Players2 = Binding("keys.players2", k.Players2, dk.Players2);
        k.Players3 = Binding("keys.players3", k.Players3, dk.Players3);
        k.Players4 = Binding("keys.players4", k.Players4, dk.Players4);
        KeepTheBackKeyApart(k, dk, Bad);
        KeepTheCardKeysApart(k, dk, Bad);
    }

    /// <summary>
    /// The back key leaves every screen and popup, so no other action may share it: a rebound back key that takes another
    /// action's key gives way to its default, then an action that takes the back key gives way to its own default.
    /// </summary>
    private static void KeepTheBackKeyApart(ActionMap keys, ActionMap defaults, Action<string, string, string> bad)
    {
        var others = new (string Name, GameAction Action)[]
        {
            ("keys.leftFlipper", GameAction.LeftFlipper), ("keys.rightFlipper", GameAction.RightFlipper), ("keys.plunger", GameAction.Plunger),
            ("keys.menu", GameAction.Menu), ("keys.nudgeLeft", GameAction.NudgeLeft), ("keys.nudgeUp", GameAction.NudgeUp),
            ("keys.nudgeRight", GameAction.NudgeRight), ("", GameAction.Confirm), ("", GameAction.FocusUp), ("", GameAction.FocusDown),
            ("", GameAction.FocusLeft), ("", GameAction.FocusRight), ("", GameAction.FocusNext), ("", GameAction.FocusPrevious),
            ("keys.cardRed", GameAction.CardRed), ("keys.cardBlack", GameAction.CardBlack), ("keys.cardCollect", GameAction.CardCollect),
            ("keys.players1", GameAction.Players1), ("keys.players2", GameAction.Players2), ("keys.players3", GameAction.Players3),
            ("keys.players4", GameAction.Players4),
        };
        if (!keys.Back.SequenceEqual(defaults.Back))
        {
            foreach (var (name, action) in others)
            {
                if (Shared(keys.Back, keys.KeysOf(action)) is { } key)
                {
                    bad("keys.back", $"takes {key}, a key of {(name.Length > 0 ? name : action.ToString())}", string.Join(", ", defaults.Back));
                    keys.Back = defaults.Back;
                    break;
                }
            }
        }
        foreach (var (name, action) in others)
        {
            if (name.Length > 0 && Shared(keys.KeysOf(action), keys.Back) is { } key)
            {
                bad(name, $"takes the back key ({key})", string.Join(", ", defaults.KeysOf(action)));
                keys.SetKeys(action, defaults.KeysOf(action));
            }
        }
    }

    private static readonly (string Name, GameAction Action)[] TableBindings =
        [("keys.leftFlipper", GameAction.LeftFlipper), ("keys.rightFlipper", GameAction.RightFlipper), ("keys.plunger", GameAction.Plunger)];

    private static readonly (string Name, GameAction Action)[] CardBindings =
        [("keys.cardRed", GameAction.CardRed), ("keys.cardBlack", GameAction.CardBlack), ("keys.cardCollect", GameAction.CardCollect)];

    /// <summary>
    /// A flipper or plunger key that also guessed in the card game would cost a score by reflex: where a card action and a table
    /// action share a key, the one the file changed gives way to its default (the card action when both were changed). The
    /// defaults never share a key, so this ends.
    /// </summary>
    private static void KeepTheCardKeysApart(ActionMap keys, ActionMap defaults, Action<string, string, string> bad)
    {
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var (cardName, card) in CardBindings)
            {
                foreach (var (tableName, table) in TableBindings)
                {
                    if (Shared(keys.KeysOf(card), keys.KeysOf(table)) is not { } key)
                    {
                        continue;
                    }
                    var (name, action, other) = keys.KeysOf(card).SequenceEqual(defaults.KeysOf(card)) ? (tableName, table, cardName) : (cardName, card, tableName);
                    bad(name, $"takes {key}, a key of {other}", string.Join(", ", defaults.KeysOf(action)));
                    keys.SetKeys(action, defaults.KeysOf(action));
                    changed = true;
                }
            }
        }
    }

    private static Key? Shared(Key[] these, Key[] those)
    {
        foreach (var key in these)
        {
            if (Array.IndexOf(those, key) >= 0)
            {
                return key;
            }
        }
        return null;
    }

    /// <summary>
    /// Relative text fails because the address must be absolute. Uri puts the scheme in lower case,
    /// so one typed in capitals passes.
    /// </summary>
    private static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static void Report(List<string> problems, Action<string>? warn, string problem)
    {
        // Added to the list even without a callback, so a caller that passes no warn still finds
        // the problem in the result.
        problems.Add(problem);
        warn?.Invoke(problem);
    }
}
