/*
 * Plays twelve scores on one table and one on another, then opens the same file again to check
 * that the ranking was stored and not just held in memory. The first database must be closed
 * before the second is opened, which the using block sees to.
 */
using Flipora.Engine.Storage;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Services;

namespace Flipora.Game.Tests.State;

public sealed class HighScoreTableTests : IDisposable
{
    private static readonly DateTimeOffset Day = new(2026, 12, 24, 20, 0, 0, TimeSpan.Zero);

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private ProfileDatabase Open() => new(_temp.File(ProfileDatabase.FileName));

    [Fact]
    public void EachTableKeepsItsTenBestInOrderTheEarlierOfEqualScoresAheadAndTheyOutliveTheRun()
    {
        int[] places;
        using (var database = Open())
        {
            var scores = new HighScoreTable(database);
            // Add returns the place taken, 1 being the best and 0 meaning outside the ten. The
            // second 900 gets place 2, behind its equal; 50 meets ten better scores and gets 0;
            // 1000 takes place 1 and pushes out 100.
            long[] played = [500, 900, 100, 900, 300, 700, 200, 800, 400, 600, 50, 1000];
            places = played.Select((s, i) => scores.Add("Levels/morvik", s, Day.AddMinutes(i))).ToArray();
            scores.Add("Levels/table2", 42, Day);
            Assert.Equal(1000, scores.Best("Levels/morvik"));
        }
        // The 900s keep their order of play; 50 and 100 fell out when better scores came.
        Assert.Equal([1, 1, 3, 2, 4, 3, 6, 3, 6, 5, 0, 1], places);

        using var reopened = Open();
        var kept = new HighScoreTable(reopened);
        var top = kept.Top("Levels/morvik");
        Assert.Equal([1000, 900, 900, 800, 700, 600, 500, 400, 300, 200], top.Select(s => s.Score));
        Assert.Equal([Day.AddMinutes(1), Day.AddMinutes(3)], top.Where(s => s.Score == 900).Select(s => s.PlayedAt));
        Assert.Equal(1000, kept.Best("Levels/morvik"));
        Assert.Equal(42, kept.Best("Levels/table2"));
        Assert.Equal(0, kept.Best("Levels/table3"));
        Assert.Equal(1000, kept.BestOverall());
        Assert.Equal(["Levels/morvik", "Levels/table2"], kept.Tables());
    }
}
