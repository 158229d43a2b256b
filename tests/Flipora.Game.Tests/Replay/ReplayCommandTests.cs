/*
 * Runs the built executable through `FliporaProcess.Run` and judges it from outside, by exit code,
 * output, error text and the files it leaves in the data folder. One test plays a scripted game,
 * takes the recording that run kept, and feeds it back with `--replay`. The others replay a
 * committed recording, or hand in one that must be refused. The runs of one test share `DataDir`,
 * so what an earlier run wrote there is what a later one finds.
 */
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Replay;

/// <summary>The executable keeps the games it plays and plays one back with --replay, printing the score it ends with.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the profile or
    /// recordings of another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-replay-command-").FullName;

    private string DataDir => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_game_played_by_a_script_replays_headless_to_its_best_score_and_the_profile_is_left_alone()
    {
        var script = Path.Combine(_folder, "play.txt");
        // The script carries on through the initials popup to the game over, so the game has ended
        // before the process exits.
        File.WriteAllText(script, string.Join('\n',
            "until screen LevelScreen 5", "key Down 1", "wait 6", "key Left 0.2", "wait 4", "key Down 0.7", "wait 6", "key Right 0.2",
            "wait 4", "key Down 1.2", "wait 8", "key Down 0.5", "wait 8", "key Down 1", "until screen InitialsPopup 600",
            "press InitialsPopup/Panel/OkButton", "until screen GameOverPopup 2") + "\n");
        var played = FliporaProcess.Run(DataDir, ["--headless", "--table", "Levels/morvik", "--script", script]);
        Assert.True(played.Exit == 0, played.Errors);
        var best = FliporaProcess.Run(DataDir, ["scores"]).Output;
        var kept = Directory.GetFiles(Path.Combine(DataDir, "replays"), "game-*.replay");
        var replay = Assert.Single(kept);
        // Read after the `scores` command, the last run before the playback, so that a difference
        // found later can only come from the playback.
        var profile = File.ReadAllBytes(Path.Combine(DataDir, "profile.db"));

        var run = FliporaProcess.Run(DataDir, ["--replay", replay, "--headless"]);

        Assert.True(run.Exit == 0, run.Errors);
        // The 7 characters cut off are "score: ", so "score: 18966" gives 18966. No such line, or
        // more than one, fails the test.
        var score = long.Parse(Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("score: ", StringComparison.Ordinal))[7..]);
        Assert.True(score > 0, "the scripted game scored nothing");
        // `N0` groups the digits, so 18966 is looked for as 18,966 where the culture groups with
        // commas.
        Assert.Contains($"{score:N0}", best, StringComparison.Ordinal);
        Assert.Equal(profile, File.ReadAllBytes(Path.Combine(DataDir, "profile.db")));
        // Still one file: playing a recording back must not keep another game.
        Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "replays"), "game-*.replay"));
    }

    [Fact]
    public void A_game_kept_by_the_earlier_tape_format_still_plays_back_to_its_score()
    {
        // Kept by the build before the tape held keyboard and pad apart: a scripted keyboard game on table 1.
        var replay = Path.Combine(Repository.Root, "tests", "Flipora.Game.Tests", "Replay", "Recordings", "keyboard-morvik-18966.replay");

        var run = FliporaProcess.Run(DataDir, ["--replay", replay, "--headless"]);

        Assert.True(run.Exit == 0, run.Output + run.Errors);
        // The line end in the expected text keeps a longer number such as 189660 from passing.
        Assert.Contains("score: 18966\n", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_kept_on_table_2_before_its_tunnel_was_placed_is_refused_as_recorded_on_another_version()
    {
        // A scripted game of 253,200 kept on table 2 as it was without the tunnel: played on, it would go out of step.
        var replay = Path.Combine(Repository.Root, "tests", "Flipora.Game.Tests", "Replay", "Recordings", "script-table2-253200.replay");

        var run = FliporaProcess.Run(DataDir, ["--replay", replay, "--headless"]);

        Assert.Equal(1, run.Exit);
        // The whole error output is compared, so a stack trace or a second message would fail here
        // too.
        Assert.Equal($"{replay}: recorded on another version of this table\n", run.Errors);
        Assert.False(File.Exists(Path.Combine(DataDir, "profile.db")), "a replay that cannot play opened the player's profile");
    }

    [Fact]
    public void A_file_that_is_no_kept_game_is_refused_with_its_name_and_why()
    {
        var file = Path.Combine(_folder, "notes.replay");
        File.WriteAllText(file, "shopping list");

        var run = FliporaProcess.Run(DataDir, ["--replay", file, "--headless"]);

        Assert.Equal(1, run.Exit);
        Assert.Equal($"{file}: not a recording\n", run.Errors);
        // The data folder belongs to this test alone, so a profile found here could only have been
        // made by the refused run.
        Assert.False(File.Exists(Path.Combine(DataDir, "profile.db")), "a replay that cannot play opened the player's profile");
    }
}
