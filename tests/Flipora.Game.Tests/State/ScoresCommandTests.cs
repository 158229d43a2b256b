/*
 * Fills a profile with scores, runs the scores command as a separate process and compares its
 * whole output as text, spaces and blank lines included. The time zone is passed in the
 * environment, so the printed times do not depend on the machine. Besides the layout, the tests
 * cover a file from before initials were kept and games stored under a classic table id.
 */
using Flipora.Engine.Storage;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Flipora.Game.Tests.State;

/// <summary>
/// <c>flipora scores</c>: a block per table under its title, each score on a line of fixed columns with its initials, in local
/// time.
/// </summary>
public sealed class ScoresCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-scores-").FullName;

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Each_table_is_headed_by_its_title_and_its_scores_line_up_in_local_time()
    {
        Directory.CreateDirectory(Data);
        using (var database = new ProfileDatabase(Path.Combine(Data, ProfileDatabase.FileName)))
        {
            var scores = new HighScoreTable(database);
            var utc = TimeSpan.Zero;
            // Add hands out the id of the new row, and the initials are set on that row
            // afterwards. The higher score is added second, so the printed order has to come from
            // the scores and not from the order of adding.
            scores.Add("Levels/morvik", 1_234_567, new DateTimeOffset(2027, 1, 5, 13, 3, 0, utc), out var abc);
            scores.SetInitials(abc, "ABC");
            scores.Add("Levels/morvik", 999_999_999, new DateTimeOffset(2027, 1, 4, 23, 30, 0, utc), out var zed);
            scores.SetInitials(zed, "ZED");
            // Nine scores here and the 7 below fill the ten places, which brings in a two-digit
            // place number to test the alignment. They are added from low to high, the reverse of
            // how they are printed.
            for (var i = 1; i <= 9; i++)
            {
                scores.Add("Levels/table4", i * 100, new DateTimeOffset(2026, 12, i, 8, 0, 0, utc));
            }
            scores.Add("Levels/table4", 7, new DateTimeOffset(2026, 12, 31, 8, 0, 0, utc));
            // A table this version no longer ships keeps its id.
            scores.Add("Levels/retired", 0, new DateTimeOffset(2026, 6, 1, 12, 0, 0, utc));
        }

        // An hour east of UTC, the hour and the day of the late game move on.
        var run = FliporaProcess.Run(Data, ["scores"], new Dictionary<string, string> { ["TZ"] = "Etc/GMT-1" });

        Assert.True(run.Exit == 0, run.Errors);
        // Etc/GMT-1 is one hour ahead of UTC, the sign in these zone names being reversed, so
        // 23:30 on 4 January prints as 00:30 on the 5th. The blocks follow the table ids, not the
        // titles: morvik, retired, table4. The score column is 11 wide, just enough for
        // 999,999,999.
        Assert.Equal(string.Join('\n',
            "Table 1 - Deep Sea",
            "  1. 999,999,999  ZED  2027-01-05 00:30",
            "  2.   1,234,567  ABC  2027-01-05 14:03",
            "",
            "Levels/retired",
            "  1.           0  ---  2026-06-01 13:00",
            "",
            "Table 4 - Glacier",
            "  1.         900  ---  2026-12-09 09:00",
            "  2.         800  ---  2026-12-08 09:00",
            "  3.         700  ---  2026-12-07 09:00",
            "  4.         600  ---  2026-12-06 09:00",
            "  5.         500  ---  2026-12-05 09:00",
            "  6.         400  ---  2026-12-04 09:00",
            "  7.         300  ---  2026-12-03 09:00",
            "  8.         200  ---  2026-12-02 09:00",
            "  9.         100  ---  2026-12-01 09:00",
            " 10.           7  ---  2026-12-31 09:00") + "\n", run.Output);
    }

    [Fact]
    public void A_profile_kept_before_initials_were_asked_prints_dashes_unchanged_and_the_game_then_adds_their_column()
    {
        Directory.CreateDirectory(Data);
        var file = Path.Combine(Data, ProfileDatabase.FileName);
        using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            old.Open();
            using var create = old.CreateCommand();
            // The table is built by hand without an initials column, which HighScoreTable could
            // not be used for, as it adds that column itself.
            create.CommandText = "CREATE TABLE high_scores(id INTEGER PRIMARY KEY AUTOINCREMENT, table_id TEXT NOT NULL, score INTEGER NOT NULL, " +
                "played_at TEXT NOT NULL); INSERT INTO high_scores(table_id, score, played_at) VALUES ('Levels/morvik', 5000, '2026-12-24T20:00:00.0000000+00:00')";
            create.ExecuteNonQuery();
        }
        // Taken before the command runs, so the comparison below shows that printing the scores
        // neither adds the column nor touches the file in any other way.
        var bytes = File.ReadAllBytes(file);

        var run = FliporaProcess.Run(Data, ["scores"], new Dictionary<string, string> { ["TZ"] = "UTC" });

        Assert.True(run.Exit == 0, run.Errors);
        Assert.Equal("Table 1 - Deep Sea\n  1.       5,000  ---  2026-12-24 20:00\n", run.Output);
        Assert.Equal(bytes, File.ReadAllBytes(file));

        using var database = new ProfileDatabase(file);
        // Opening the scores as the game does makes initials usable on the old file. The old row
        // has none, so there are no last initials and AAA is offered instead.
        var scores = new HighScoreTable(database);
        Assert.Null(scores.LastInitials);
        Assert.Equal("AAA", scores.OfferedInitials);
        scores.Add("Levels/morvik", 7000, new DateTimeOffset(2026, 12, 25, 9, 0, 0, TimeSpan.Zero), out var id);
        Assert.True(scores.SetInitials(id, "KIM"));
        // The old score keeps its place below the new one and shows dashes, so adding the column
        // did not disturb the rows already there.
        Assert.Equal([("KIM", 7000L), ("---", 5000L)], scores.Top("Levels/morvik").Select(s => (s.InitialsShown, s.Score)));
        // A new object has nothing in memory, so KIM must have come from the database.
        Assert.Equal("KIM", new HighScoreTable(database).LastInitials);
        // The change log a damaged profile is restored from holds the initials too, not only the columns the file had at its opening.
        using var logged = database.Connection.CreateCommand();
        // The newest logged change to the scores is the one SetInitials made, so its row must
        // already carry the initials.
        logged.CommandText = "SELECT row FROM profile_changes WHERE tbl = 'high_scores' ORDER BY id DESC LIMIT 1";
        Assert.Contains("\"KIM\"", (string)logged.ExecuteScalar()!, StringComparison.Ordinal);
    }

    [Fact]
    public void Classic_games_follow_the_main_blocks_under_their_titles_marked_classic()
    {
        Directory.CreateDirectory(Data);
        using (var database = new ProfileDatabase(Path.Combine(Data, ProfileDatabase.FileName)))
        {
            var scores = new HighScoreTable(database);
            var utc = TimeSpan.Zero;
            // The suffix is part of the table id, so a classic game is ranked in a list of its
            // own, apart from the main one. Main and classic scores are added in mixed order, so
            // their grouping in the output has to come from the command.
            scores.Add("Levels/table2#classic", 88_000, new DateTimeOffset(2027, 1, 5, 9, 0, 0, utc));
            scores.Add("Levels/morvik#classic", 345_600, new DateTimeOffset(2027, 1, 5, 10, 15, 0, utc));
            scores.Add("Levels/morvik#classic", 12_000, new DateTimeOffset(2027, 1, 5, 11, 0, 0, utc));
            scores.Add("Levels/table2", 5_000, new DateTimeOffset(2027, 1, 4, 20, 0, 0, utc));
            scores.Add("Levels/morvik", 1_234_567, new DateTimeOffset(2027, 1, 5, 13, 3, 0, utc));
            scores.Add("Levels/retired#classic", 700, new DateTimeOffset(2026, 6, 1, 12, 0, 0, utc));
        }

        var run = FliporaProcess.Run(Data, ["scores"], new Dictionary<string, string> { ["TZ"] = "UTC" });

        Assert.True(run.Exit == 0, run.Errors);
        // Main blocks come first and classic ones after, each group in order of table id, with
        // places counted from 1 in each block. The retired table has no title, so its id is
        // printed with the suffix turned into the same "(classic)" mark.
        Assert.Equal(string.Join('\n',
            "Table 1 - Deep Sea",
            "  1.   1,234,567  ---  2027-01-05 13:03",
            "",
            "Table 2 - Volcano",
            "  1.       5,000  ---  2027-01-04 20:00",
            "",
            "Table 1 - Deep Sea (classic)",
            "  1.     345,600  ---  2027-01-05 10:15",
            "  2.      12,000  ---  2027-01-05 11:00",
            "",
            "Levels/retired (classic)",
            "  1.         700  ---  2026-06-01 12:00",
            "",
            "Table 2 - Volcano (classic)",
            "  1.      88,000  ---  2027-01-05 09:00") + "\n", run.Output);
    }
}
