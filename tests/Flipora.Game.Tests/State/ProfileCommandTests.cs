/*
 * Runs the built executable as a separate process against a data folder of its own and judges it
 * by exit code, output and error text. The tests first bring the folder into some condition (held
 * by an open session, unreadable, missing, or with odd balances), then run a command on it. Where
 * the command must only read, the folder is compared before and after, or checked not to have been
 * created.
 */
using System.Text.Json.Nodes;
using Flipora.Engine.Storage;
using Flipora.Game.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Flipora.Game.Tests.State;

/// <summary>The executable on a profile that another game plays, or that is missing, damaged or holds bad values.</summary>
public sealed class ProfileCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-commands-").FullName;

    private string Data => Path.Combine(_folder, "data");

    private string Database => Path.Combine(Data, ProfileDatabase.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ASecondGameOnAProfileInPlayIsRefusedWhileTheStateCommandStillReadsIt()
    {
        // The session alone, with no run: it holds the profile as a game in play does, while the executable runs beside it.
        using (var session = GameSession.Open(Data, Path.Combine(_folder, "config")))
        {
            session.Profile.Preferences.Set("GameState", "{\"GamePlayedCout\":3}");

            // Playing needs the profile to itself, so this run ends with exit code 1 and names the
            // folder, while the state command below gets its answer from the same held profile.
            var second = FliporaProcess.Run(Data, ["--headless", "--frames", "1"]);
            Assert.Equal(1, second.Exit);
            Assert.Contains($"the profile in {Data} is in use by another running Flipora; close that one first", second.Errors);

            var state = FliporaProcess.Run(Data, ["state"]);
            Assert.True(state.Exit == 0, state.Errors);
            // The preference was stored as text, but the command puts it out as nested JSON, so
            // its fields can be reached by key.
            Assert.Equal(3, (int)JsonNode.Parse(state.Output)!["GameState"]!["GamePlayedCout"]!);
        }

        // The lock goes with the game that held it.
        Assert.Equal(0, FliporaProcess.Run(Data, ["--headless", "--frames", "1"]).Exit);
    }

    /// <summary>
    /// The first value picks the damage built in the switch below, the second is how the reason
    /// must begin. It is matched with Contains, so the page case passes whatever detail follows.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "folder", "a folder stands where the file should be" },
        { "empty", "the file is empty" },
        { "garbage", "the file is damaged: SQLite Error 26: 'file is not a database'" },
        { "page", "the file is damaged" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void TheStateOfAnUnreadableProfileIsAnErrorAndTheFilesStayAsTheyWere(string damage, string message)
    {
        Directory.CreateDirectory(Data);
        switch (damage)
        {
            case "folder":
                Directory.CreateDirectory(Database);
                break;
            case "empty":
                File.WriteAllBytes(Database, []);
                break;
            case "garbage":
                // The cast keeps the low byte, so the values run 0, 7, 14 and wrap round: i = 37
                // gives 259, stored as 3. The file thus lacks the header SQLite looks for and is
                // refused as no database at all.
                File.WriteAllBytes(Database, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray());
                break;
            case "page":
                // 200 values of 300 characters make about 60,000 bytes, so the stretch overwritten
                // next, bytes 12288 to 16383, lies well inside the file. The header stays whole,
                // so the damage shows only once the content is read.
                WriteProfile(200);
                using (var file = File.OpenWrite(Database))
                {
                    file.Position = 4096 * 3;
                    file.Write(Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray());
                }
                break;
        }
        var before = Snapshot();

        var state = FliporaProcess.Run(Data, ["state"]);

        Assert.Equal(1, state.Exit);
        Assert.Contains($"Flipora cannot read the profile {Database}: {message}", state.Errors);
        Assert.Equal("", state.Output);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void TheStateOfANewProfileIsEmptyAndCreatesNothing()
    {
        // The test does not create the data folder, so the command meets a profile that was never
        // there.
        var state = FliporaProcess.Run(Data, ["state"]);

        Assert.Equal(0, state.Exit);
        Assert.Equal("{\"balances\":{}}", state.Output.Trim());
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void BalancesThatAreNotWholeNumbersOfZeroOrMoreAreShownAsStoredAndReported()
    {
        // Makes a valid profile file with no preferences. The balances table must not exist yet,
        // or the CREATE TABLE below would fail.
        WriteProfile(0);
        using (var connection = new SqliteConnection($"Data Source={Database};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // SQLite column types are loose: an INTEGER column keeps 'one' as text and 2.5 as a
            // real number, because neither converts to an integer without loss. That is how such
            // values can be in the file at all.
            command.CommandText = "CREATE TABLE balances(item_id TEXT PRIMARY KEY, balance INTEGER NOT NULL);" +
                "INSERT INTO balances VALUES('soft_currency', 19861), ('hard_currency', -5), ('TABLE2_SKIP', 'one'), ('no_ads', 2.5);";
            command.ExecuteNonQuery();
        }

        var state = FliporaProcess.Run(Data, ["state"]);

        Assert.Equal(0, state.Exit);
        var balances = JsonNode.Parse(state.Output)!["balances"]!;
        // A good balance comes out as a JSON number, a bad one as a string holding what was
        // stored. Bad balances are reported as errors, yet the exit code stays 0.
        Assert.Equal(19861, (int)balances["soft_currency"]!);
        Assert.Equal("-5", (string)balances["hard_currency"]!);
        Assert.Equal("one", (string)balances["TABLE2_SKIP"]!);
        Assert.Equal("2.5", (string)balances["no_ads"]!);
        Assert.Contains("the balance of hard_currency is -5, not a whole number of 0 or more", state.Errors);
        Assert.Contains("the balance of TABLE2_SKIP is the text \"one\", not a whole number of 0 or more", state.Errors);
        Assert.Contains("the balance of no_ads is 2.5, not a whole number of 0 or more", state.Errors);
    }

    private void WriteProfile(int rows)
    {
        // Does nothing if the folder is already there, as it is in the page case.
        Directory.CreateDirectory(Data);
        using var database = new ProfileDatabase(Database);
        using var preferences = new PreferencesStore(database);
        for (var i = 0; i < rows; i++)
        {
            // Keys run from key000 and the letter repeats after 26 rows, so row 27 is filled with
            // 'b' again.
            preferences.Set($"key{i:000}", new string((char)('a' + i % 26), 300));
        }
    }

    /// <summary>
    /// One line per entry, sorted by name: a file with the hash of its content, a folder with a
    /// slash. A changed byte shows, and so does a side file left behind.
    /// </summary>
    private string Snapshot() => string.Join("\n", Directory.GetFileSystemEntries(Data).Order().Select(path =>
        File.Exists(path) ? $"{Path.GetFileName(path)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)))}" : Path.GetFileName(path) + "/"));
}
