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
        (Table.BotScenario.Name, Table.BotScenario.Run),
        (Table.ProgressScenario.Name, Table.ProgressScenario.Run),
    ];

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Table.ProgressScenario.Name)
        {
            Table.ProgressScenario.Run(Console.Out, args[1..]);
            return 0;
        }
        if (args.Length != 1 || args[0] == "--list")
        {
            foreach (var (name, _) in Scenarios)
            {
                Console.WriteLine(name);
            }
            return args.Length == 1 ? 0 : 2;
        }
        foreach (var (name, run) in Scenarios)
        {
            if (name == args[0])
            {
                run(Console.Out);
                return 0;
            }
        }
        Console.Error.WriteLine($"no scenario \"{args[0]}\"; --list lists them");
        return 2;
    }
}
