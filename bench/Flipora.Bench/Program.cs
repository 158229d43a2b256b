/*
 * Treats the first command-line argument as a scenario name, finds its row in a table and turns
 * the run into the process exit code. Main scans the rows in order, parses the remaining arguments
 * against the options that row allows, and only then calls its delegate with standard output.
 * Scenarios that return no code are wrapped in Done, which answers 0; the others return their own.
 * Code 2 stands for a command line that could not be used, explained on the error stream unless
 * the list was printed.
 */
namespace Flipora.Bench;

/// <summary>
/// Runs one benchmark scenario by name, with the options it takes after the name ("physics --table Levels/test"); each prints
/// one figure a line as "name: value unit".
/// </summary>
internal static class Program
{
    private static readonly string[] NoOptions = [];
    private static readonly string[] TableOption = ["--table"];
    private static readonly string[] SecondsOption = ["--seconds"];

    /// <summary>
    /// Static fields are initialised in textual order, so the option arrays above must stay above
    /// this table, or its rows would hold null. Row order is also the order of the printed list,
    /// and the first matching name wins.
    /// </summary>
    private static readonly (string Name, string[] Options, Func<TextWriter, BenchOptions, int> Run)[] Scenarios =
    [
        (RuntimeScenario.Name, NoOptions, static (o, _) => Done(() => RuntimeScenario.Run(o))),
        (Physics.PhysicsBasicScenario.Name, NoOptions, static (o, _) => Done(() => Physics.PhysicsBasicScenario.Run(o))),
        (Physics.FlipperScenario.Name, NoOptions, static (o, _) => Done(() => Physics.FlipperScenario.Run(o))),
        (RenderScenario.Name, RenderScenario.Options, RenderScenario.Run),
        (Sound.SoundScenario.Name, NoOptions, static (o, b) => Done(() => Sound.SoundScenario.Run(o, b))),
        (Table.ShotsScenario.Name, TableOption, static (o, b) => Done(() => Table.ShotsScenario.Run(o, b))),
        (Table.SqueezeScenario.Name, TableOption, static (o, b) => Done(() => Table.SqueezeScenario.Run(o, b))),
        (Table.TablePhysicsScenario.Name, TableOption, Table.TablePhysicsScenario.Run),
        (Table.AetherShareScenario.Name, TableOption, static (o, b) => Done(() => Table.AetherShareScenario.Run(o, b))),
        (Table.LatencyScenario.Name, NoOptions, static (o, b) => Done(() => Table.LatencyScenario.Run(o, b))),
        (Table.MultiballScenario.Name, TableOption, static (o, b) => Done(() => Table.MultiballScenario.Run(o, b))),
        (StartupScenario.Name, NoOptions, static (o, b) => Done(() => StartupScenario.Run(o, b))),
        (Table.ProgressScenario.Name, TableOption, Table.ProgressScenario.Run),
        (Table.BotScenario.Name, Table.BotScenario.Options, Table.BotScenario.Run),
        (Table.SoakScenario.Name, NoOptions, static (o, _) => Done(() => Table.SoakScenario.Run(o))),
        (Table.LaunchScenario.Name, TableOption, static (o, b) => Done(() => Table.LaunchScenario.Run(o, b))),
        (Table.ReplayScenario.Name, TableOption, static (o, b) => Done(() => Table.ReplayScenario.Run(o, b))),
        (MemoryScenario.Name, SecondsOption, static (o, b) => Done(() => MemoryScenario.Run(o, b))),
        (Photon.PhotonScenario.Name, NoOptions, static (o, _) => Photon.PhotonScenario.Run(o, BenchOptions.None)),
    ];

    private static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] == "--list")
        {
            foreach (var (name, _, _) in Scenarios)
            {
                Console.WriteLine(name);
            }
            // Only a lone "--list" succeeds with 0. No arguments at all, or anything after
            // "--list", still prints the names but ends with 2.
            return args.Length == 1 ? 0 : 2;
        }
        foreach (var (name, allowed, run) in Scenarios)
        {
            if (name != args[0])
            {
                continue;
            }
            // The name is cut off first: "physics --table Levels/test" leaves "--table" and
            // "Levels/test" to parse. A rejected option ends here, before the scenario has
            // started.
            if (BenchOptions.Parse(args[1..], allowed, out var error) is not { } options)
            {
                Console.Error.WriteLine($"{name} {error}");
                return 2;
            }
            return run(Console.Out, options);
        }
        Console.Error.WriteLine($"no scenario \"{args[0]}\"; --list lists them");
        return 2;
    }

    /// <summary>A scenario that always succeeds once it has run.</summary>
    private static int Done(Action run)
    {
        // An exception is not caught here, so 0 is reached only when the scenario ran to its end.
        run();
        return 0;
    }
}
