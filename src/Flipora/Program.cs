/*
 * Turns the command line into one run: the game, a replay, or a subcommand's printed report. Main
 * builds the options and commands, parses the arguments and invokes the action that matches, whose
 * return value becomes the exit code. The root's action gathers the options into a LaunchOptions,
 * lets the Refuse methods and the script reader turn it down, and only then hands it to Launcher
 * or ReplayLauncher. Refused usage exits with 2, while an exception that escapes an action ends in
 * Crashed, which exits with 1.
 */
using System.CommandLine;
using Flipora.Engine.Hosting;
using Flipora.Services.Setup;

namespace Flipora;

internal static class Program
{
    /// <summary>
    /// The exit code for a command line that is turned down, kept apart from the 1 that a failed
    /// run returns.
    /// </summary>
    private const int BadUsage = 2;

    private static int Main(string[] args)
    {
        // Taken before the parsing, so the times StartLog measures from it include the work done
        // here.
        var startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        var headless = new Option<bool>("--headless") { Description = "Run without a window (tests, bots, benchmarks)" };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit" };
        var script = new Option<string?>("--script") { Description = "Run a play script, one step a line, headless or in the window" };
        var seed = new Option<int>("--seed") { Description = "Seed of the random source", DefaultValueFactory = _ => 1 };
        // Recursive lets the subcommands take this option too, as in "state --data-dir x"; the
        // other options belong to the root alone.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the saved profile (default: $XDG_DATA_HOME/flipora)", Recursive = true };
        var table = new Option<string?>("--table") { Description = "Play this table resource at once, e.g. Levels/test" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window to this PNG file after --frames frames and exit" };
        var noVsync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display (benchmarks)" };
        var replay = new Option<string?>("--replay") { Description = "Play back a kept game (a .replay file of the data folder's replays), in the window (Space pauses, Right and Left change the speed, End skips to the end) or with --headless; prints its score" };

        var root = new RootCommand("Flipora, a portrait pinball game");
        foreach (var option in new Option[] { headless, frames, script, seed, dataDir, table, screenshot, noVsync, replay })
        {
            root.Options.Add(option);
        }
        // RootCommand brings its own version option, so it is looked up among the root's options
        // and given another action instead of being added a second time.
        foreach (var option in root.Options)
        {
            if (option is VersionOption version)
            {
                version.Action = new VersionAction();
            }
        }
        root.SetAction(result =>
        {
            var options = new LaunchOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Script = result.GetValue(script),
                Seed = result.GetValue(seed),
                DataDir = result.GetValue(dataDir),
                Table = result.GetValue(table),
                Screenshot = result.GetValue(screenshot),
                NoVsync = result.GetValue(noVsync),
                Replay = result.GetValue(replay),
                StartedAt = startedAt,
            };
            // A missing --frames is null and passes this test, and so does 0, with which a
            // headless run without a script boots the game and steps no frame.
            if (options.Frames is < 0)
            {
                Console.Error.WriteLine("--frames must not be negative");
                return BadUsage;
            }
            // The checks run from left to right and stop at the first refusal, so one message is
            // printed even when several options are wrong.
            if (RefuseDataDir(result.GetValue(dataDir)) || RefuseScreenshot(options) || RefuseTable(options.Table))
            {
                return BadUsage;
            }
            // Reading the script here makes a bad one exit with 2 before a profile or window is
            // opened. The lines go into a copy of the record, and Launcher decides by ScriptLines,
            // not by Script, whether a script drives the run.
            if (options.Script is { } scriptFile)
            {
                if (ScriptFile.Read(scriptFile, out var problem) is not { } lines)
                {
                    Console.Error.WriteLine(problem);
                    return BadUsage;
                }
                options = options with { ScriptLines = lines };
            }
            if (options.Replay is not null)
            {
                return options.Script is null && options.Table is null ? ReplayLauncher.Run(options) : RefuseWithReplay();
            }
            return Launcher.Run(options);
        });

        var state = new Command("state", "Print the saved state as JSON without starting the game");
        // The root's action does not run for a subcommand, so the folder name has to be checked
        // here again.
        state.SetAction(result => RefuseDataDir(result.GetValue(dataDir)) ? BadUsage : Launcher.PrintState(result.GetValue(dataDir)));
        root.Subcommands.Add(state);

        var scores = new Command("scores", "Print the ten best scores of each table without starting the game");
        scores.SetAction(result => RefuseDataDir(result.GetValue(dataDir)) ? BadUsage : Launcher.PrintScores(result.GetValue(dataDir)));
        root.Subcommands.Add(scores);

        var phases = new Command("phases", "Print the phases of a frame in order and what runs in each, as a headless game registers them");
        phases.SetAction(_ => Launcher.PrintPhases());
        root.Subcommands.Add(phases);

        var parsed = root.Parse(args);
        // Errors are answered before Invoke, so no action runs on a command line that was only
        // partly understood, and the exit code is 2.
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine(error.Message);
            }
            Console.Error.WriteLine("Try 'flipora --help'.");
            return BadUsage;
        }
        try
        {
            // With the library's own handler off, an exception thrown in an action reaches the
            // catch below and gets its report file.
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (Exception e)
        {
            return Crashed(e);
        }
    }

    /// <summary>A fault of the program: one line for the player, the whole report in a file for whoever fixes it.</summary>
    private static int Crashed(Exception e)
    {
        // The run that failed, and its clock, may be gone by now: the program's own runs all play on the system clock.
        var report = Path.Combine(Path.GetTempPath(), $"flipora-error-{TimeProvider.System.GetLocalNow():yyyyMMdd-HHmmss}-{Environment.ProcessId}.txt");
        // The file is written before the message that names it, so the player is not sent to a
        // report that could not be saved; in that case the message goes out alone. The player sees
        // the innermost exception's message, while the file holds the whole chain with its stack
        // traces.
        try
        {
            File.WriteAllText(report, e.ToString());
            Console.Error.WriteLine($"Flipora stopped because of an error: {e.GetBaseException().Message} The details are in {report}.");
        }
        catch (Exception unwritable) when (unwritable is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Flipora stopped because of an error: {e.GetBaseException().Message}");
        }
        return 1;
    }

    /// <summary>Only a table document can be played: another resource (a prefab, a screen) would build a scene without a game.</summary>
    private static bool RefuseTable(string? table)
    {
        const string folder = "Levels/";
        if (table is null)
        {
            return false;
        }
        var tables = Path.Combine(GameSession.AssetsDirectory, "Levels");
        // The prefix must match exactly, case included: "Levels/test" gives "test", while "test"
        // or "levels/test" gives an empty name, which the next test refuses.
        var name = table.StartsWith(folder, StringComparison.Ordinal) ? table[folder.Length..] : "";
        // A name with a separator, as in "Levels/a/b", is refused before the disk is asked, so the
        // file looked for lies directly in the tables' folder.
        if (name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name is not ("." or "..") && File.Exists(Path.Combine(tables, name + ".json")))
        {
            return false;
        }
        // The file system promises no order, so the names are sorted to keep the message the same
        // everywhere.
        var known = Directory.GetFiles(tables, "*.json").Select(f => folder + Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);
        Console.Error.WriteLine($"--table {table}: no such table; the tables are {string.Join(", ", known)}");
        return true;
    }

    private static int RefuseWithReplay()
    {
        Console.Error.WriteLine("--replay plays a kept game on its own: it cannot be combined with --script or --table.");
        return BadUsage;
    }

    /// <summary>An empty folder name given on purpose must not fall back to the player's own profile.</summary>
    private static bool RefuseDataDir(string? dataDir)
    {
        // Null means the option was not given and the default profile is meant; "" and " " were
        // given, and are refused.
        if (dataDir is null || !string.IsNullOrWhiteSpace(dataDir))
        {
            return false;
        }
        Console.Error.WriteLine("--data-dir needs the name of a folder; leave it out to use the default profile.");
        return true;
    }

    /// <summary>A screenshot needs the window, and a file it can be written to: both are checked before the game loads.</summary>
    private static bool RefuseScreenshot(LaunchOptions options)
    {
        if (options.Screenshot is not { } path)
        {
            return false;
        }
        if (string.IsNullOrWhiteSpace(path))
        {
            Console.Error.WriteLine("--screenshot needs the name of a PNG file to save the window to.");
            return true;
        }
        if (options.Headless)
        {
            Console.Error.WriteLine("--screenshot saves the window, so it cannot be used with --headless.");
            return true;
        }
        var full = Path.GetFullPath(path);
        // Noted before the file is opened, because opening creates a missing file and afterwards
        // the two cases look the same.
        var existed = File.Exists(full);
        try
        {
            // Opening the file for writing is the test itself: a missing folder or a denied
            // permission throws here. OpenOrCreate does not truncate, so an existing picture keeps
            // its content, and the empty block closes the handle before the delete.
            using (File.Open(full, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }
            if (!existed)
            {
                File.Delete(full);
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"--screenshot {path}: the file cannot be written ({e.Message}).");
            return true;
        }
    }
}
