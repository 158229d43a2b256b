using System.Diagnostics;

namespace Flipora.Game.Tests.Support;

/// <summary>The built executable run as a child process with its data and settings in given folders.</summary>
internal static class FliporaProcess
{
    /// <summary>The executable built beside this test assembly's configuration.</summary>
    public static string Executable { get; } = Find();

    public static (int Exit, string Output, string Errors) Run(
        string dataDir, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string>? environment = null,
        double timeoutSeconds = 60, bool dataDirFirst = false)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Executable);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        if (!dataDirFirst)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir);
        }
        // Settings of the run stay beside its data, away from the user's own.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + "-config");
        start.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"flipora {string.Join(' ', arguments)} did not end within {timeoutSeconds} s");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    private static string Find()
    {
        // The tests run from bin/<configuration>/<framework>; the executable is built the same way.
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = framework.Parent!.Name;
        var path = Path.Combine(Repository.Root, "src", "Flipora", "bin", configuration, framework.Name, "flipora.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("the executable is not built", path);
    }
}
