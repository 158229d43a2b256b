/*
 * Starts the game on a private copy of its assets in which Damage has spoilt one file, and follows
 * it to the first table. Log messages are gathered from inside the boot callback, so what the
 * loader reports is seen. Once a screen is up, the test looks for the expected message, then opens
 * the level screen and waits for either a playable table or the info popup. The log's console
 * switch and Runtime are static, so Dispose puts both back for the tests that follow.
 */
using Flipora.Engine.Audio.Synthesis;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Table;
using Flipora.Tests;

namespace Flipora.Game.Tests.Shell;

/// <summary>
/// The game started on a copy of its shipped files with one of them damaged: the file and its field are named while the loader
/// shows, and the game starts; the first table then plays, or, when a part it is built from is damaged (its ball, a picture it
/// shows), says it cannot be played.
/// </summary>
public sealed class DamagedShippedFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-damaged-shipped-").FullName;

    private string Assets => Path.Combine(_folder, "assets");

    public void Dispose()
    {
        Runtime.Reset();
        // The test switches this off during boot; restoring it here also covers a run that ends in
        // a failed assertion.
        Log.WriteToConsole = true;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Takes "random bytes", "cut in half" or "field: value". Any other text is read as the third
    /// form, so it must contain a colon.
    /// </summary>
    private void Damage(string file, string how)
    {
        var path = Path.Combine(Assets, file);
        var text = File.ReadAllText(path);
        switch (how)
        {
            case "random bytes":
                // The fixed seed gives the same 3000 bytes in each run, so a failure can be
                // repeated.
                File.WriteAllBytes(path, [.. new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 3000)]);
                break;
            case "cut in half":
                File.WriteAllText(path, text[..(text.Length / 2)]);
                break;
            default:
                // "field: value": the first such field given another value.
                var (field, value) = (how[..how.IndexOf(':')], how[(how.IndexOf(':') + 1)..].Trim());
                // The quotes and the colon keep a longer name that merely contains the field from
                // matching. The first match in the text wins, at whatever depth, which is why
                // "rate" ends up being reported under layers[2].vibrato.
                var at = text.IndexOf($"\"{field}\":", StringComparison.Ordinal);
                Assert.True(at >= 0, $"{file} has no field {field}");
                // Steps over the name, its two quotes and the colon: for "bars" that is 4 + 3 = 7
                // characters.
                var start = at + field.Length + 3;
                // The old value is taken to end at the next comma, closing brace or line break, so
                // this suits numbers and other plain values; a list would be cut at its first
                // comma.
                var end = text.IndexOfAny([',', '}', '\n'], start);
                File.WriteAllText(path, text[..start] + " " + value + text[end..]);
                break;
        }
    }

    /// <summary>
    /// The third value is a piece of the expected message, and the last tells whether the first
    /// table can still be played. Damage to a sound or to the brick leaves it playable; damage to
    /// the ball's picture, the ball's prefab or the bubble's picture does not.
    /// </summary>
    [Theory]
    [InlineData("sprites/common/ball.svg", "random bytes", "sprites/common/ball.svg: not well-formed SVG", false)]
    [InlineData("sprites/common/bubble.svg", "cut in half", "sprites/common/bubble.svg: not well-formed SVG", false)]
    [InlineData("Prefabs/Ball.json", "cut in half", "Ball.json", false)]
    [InlineData("Prefabs/Brick.json", "cut in half", "Brick.json", true)]
    [InlineData("sounds/music/ingame.json", "bars: 100000000", "ingame.json: field \"bars\": must be <= 64", true)]
    [InlineData("sounds/music/menu.json", "bpm: 1e308", "menu.json: field \"bpm\": must be <= 300", true)]
    [InlineData("sounds/effects/Bump1.json", "cut in half", "Bump1.json", true)]
    [InlineData("sounds/effects/BallSaved.json", "length: 3600", "BallSaved.json: field \"layers[0].length\": must be <= 5", true)]
    [InlineData("sounds/effects/FiveSipkaStart.json", "rate: -1", "FiveSipkaStart.json: field \"layers[2].vibrato.rate\": must be >= 0", true)]
    [InlineData("sounds/effects/Fliper.json", "decay: 1000", "Fliper.json: field \"layers[0].envelope.decay\": must be <= 10", true)]
    public void A_damaged_shipped_file_is_named_with_its_field_and_the_game_still_starts(string file, string how, string named, bool plays)
    {
        // The damage is done to the copy, so the shipped files stay whole for the other cases and
        // tests.
        CopyDirectory(GameSession.AssetsDirectory, Assets);
        Damage(file, how);
        var told = new List<string>();
        // The damage is reported as errors naming the copied assets, and only those are expected.
        using var expected = LogErrors.Expect(Assets);
        using var session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"));
        var host = new HeadlessHost();
        // Sounds are loaded just for the cases that damage one; the others pass null and skip that
        // work.
        var withSound = file.StartsWith("sounds/", StringComparison.Ordinal);
        session.Boot(host, () =>
        {
            Log.WriteToConsole = false;
            Log.AddListener((level, message) =>
            {
                // Warnings count too, because SoundLibrary.Load is given Log.Warning to report
                // with.
                if (level >= LogLevel.Warning)
                {
                    told.Add(message);
                }
            });
            GameScenes.BuildStartScene(new SceneSetup
            {
                AssetsDirectory = Assets,
                Sounds = withSound ? SoundLibrary.Load(Assets, Log.Warning) : null,
            });
        });

        // A top item with a screen id means the navigator exists and has shown something, so the
        // loader's work is over.
        Assert.True(host.StepUntil(() => Runtime.Services.TryGet<ScreenHolder>(out var holder) && holder.TopItem.ScreenId is not null, 30f), "the game did not start");
        Assert.True(told.Any(m => m.Contains(named, StringComparison.Ordinal)), $"{file} was not named: {string.Join(" | ", told)}");

        GameModel.Instance.gameState.CurrentLevel = Prefabs.Level1;
        ScreenHolder.Instance.ShowScreen(ScreenIds.LevelScreen);
        // A table that plays is recognised by its engine's _canPlay, one that cannot by an open
        // info popup; the wait ends as soon as the expected one appears.
        Assert.True(host.StepUntil(() => plays
            ? LevelEngine.Instance is { _canPlay: true }
            : ScreenHolder.Instance._openedPopups.Any(p => p.ScreenId == ScreenIds.InfoPopup), 10f),
            plays ? "the table did not start" : "the table that cannot be played did not say so");
        if (!plays)
        {
            Assert.Equal(LevelScreenView.TableNotLoadedMessage,
                ScreenHolder.Instance._screens.Single(s => s.ScreenId == ScreenIds.InfoPopup).Screen!.GetComponent<InfoPopupView>()!.Message!.Value);
        }
    }

    /// <summary>
    /// Folders are made before files because File.Copy does not create the folder it copies into.
    /// Target paths come from replacing the source root inside each full path, so both roots must
    /// be written the same way throughout.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var directory in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(directory.Replace(from, to, StringComparison.Ordinal));
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
