namespace Flipora.Bench;

/// <summary>Runs one benchmark scenario by name; each prints one figure a line as "name: value unit".</summary>
internal static class Program
{
    private static readonly (string Name, Action<TextWriter> Run)[] Scenarios =
    [
        (RuntimeScenario.Name, RuntimeScenario.Run),
        (Physics.PhysicsBasicScenario.Name, Physics.PhysicsBasicScenario.Run),
        (Physics.FlipperScenario.Name, Physics.FlipperScenario.Run),
        (RenderScenario.Name, RenderScenario.Run),
        (Table.ShotsScenario.Name, Table.ShotsScenario.Run),
        (Table.SqueezeScenario.Name, Table.SqueezeScenario.Run),
        (Table.TablePhysicsScenario.Name, Table.TablePhysicsScenario.Run),
        (Table.SoakScenario.Name, Table.SoakScenario.Run),
    ];

    /// <summary>The scenarios that take options after their name (<c>bot --table Levels/features</c>); they answer an exit code.</summary>
    private static readonly (string Name, Func<TextWriter, BenchOptions, int> Run)[] ScenariosWithOptions =
    [
        (Table.BotScenario.Name, Table.BotScenario.Run),
    ];

    private static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] == "--list")
        {
            foreach (var (name, _) in Scenarios)
            {
                Console.WriteLine(name);
            }
            foreach (var (name, _) in ScenariosWithOptions)
            {
                Console.WriteLine(name);
            }
            return args.Length == 1 ? 0 : 2;
        }
        foreach (var (name, run) in ScenariosWithOptions)
        {
            if (name == args[0])
            {
                if (BenchOptions.Parse(args.AsSpan(1), Console.Error) is not { } options)
                {
                    return 2;
                }
                return run(Console.Out, options);
            }
        }
        foreach (var (name, run) in Scenarios)
        {
            if (name == args[0])
            {
                if (args.Length > 1)
                {
                    Console.Error.WriteLine($"scenario \"{name}\" takes no options");
                    return 2;
                }
                run(Console.Out);
                return 0;
            }
        }
        Console.Error.WriteLine($"no scenario \"{args[0]}\"; --list lists them");
        return 2;
    }
}
