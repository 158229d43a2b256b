namespace Flipora.Bench;

/// <summary>
/// Runs one benchmark scenario by name, with the options it takes after the name ("physics --table Levels/test"); each prints
/// one figure a line as "name: value unit".
/// </summary>
internal static class Program
{
    private static readonly string[] NoOptions = [];
    private static readonly string[] TableOption = ["--table"];

    private static readonly (string Name, string[] Options, Action<TextWriter, BenchOptions> Run)[] Scenarios =
    [
        (RuntimeScenario.Name, NoOptions, static (o, _) => RuntimeScenario.Run(o)),
        (Physics.PhysicsBasicScenario.Name, NoOptions, static (o, _) => Physics.PhysicsBasicScenario.Run(o)),
        (Physics.FlipperScenario.Name, NoOptions, static (o, _) => Physics.FlipperScenario.Run(o)),
        (RenderScenario.Name, NoOptions, RenderScenario.Run),
        (Table.ShotsScenario.Name, TableOption, Table.ShotsScenario.Run),
        (Table.SqueezeScenario.Name, TableOption, Table.SqueezeScenario.Run),
        (Table.TablePhysicsScenario.Name, TableOption, Table.TablePhysicsScenario.Run),
        (Table.LatencyScenario.Name, NoOptions, Table.LatencyScenario.Run),
        (Table.MultiballScenario.Name, TableOption, Table.MultiballScenario.Run),
        (StartupScenario.Name, NoOptions, StartupScenario.Run),
        (Table.BotScenario.Name, NoOptions, static (o, _) => Table.BotScenario.Run(o)),
    ];

    private static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] == "--list")
        {
            foreach (var (name, _, _) in Scenarios)
            {
                Console.WriteLine(name);
            }
            return args.Length == 1 ? 0 : 2;
        }
        foreach (var (name, allowed, run) in Scenarios)
        {
            if (name != args[0])
            {
                continue;
            }
            if (BenchOptions.Parse(args[1..], allowed, out var error) is not { } options)
            {
                Console.Error.WriteLine($"{name} {error}");
                return 2;
            }
            run(Console.Out, options);
            return 0;
        }
        Console.Error.WriteLine($"no scenario \"{args[0]}\"; --list lists them");
        return 2;
    }
}
