namespace Flipora.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine's log: lines go to standard error and to any listener (tests record them).</summary>
public static class Log
{
    // Each thread runs its own run, so a test listens to its own run's lines only.
    private sealed class Sinks
    {
        public readonly List<Action<LogLevel, string>> Listeners = new();
        public bool WriteToConsole = true;
        public Action<LogLevel, string>? Observer;
    }

    [ThreadStatic] private static Sinks? _sinks;

    private static Sinks S => _sinks ??= new Sinks();

    private static List<Action<LogLevel, string>> Listeners => S.Listeners;

    /// <summary>Whether lines are also written to standard error.</summary>
    public static bool WriteToConsole
    {
        get => S.WriteToConsole;
        set => S.WriteToConsole = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void AddListener(Action<LogLevel, string> listener) => Listeners.Add(listener);

    public static void RemoveListener(Action<LogLevel, string> listener) => Listeners.Remove(listener);

    /// <summary>
    /// A listener that outlives the runtime's resets, so that a test host can watch a whole test, however many runs it starts.
    /// </summary>
    public static Action<LogLevel, string>? Observer
    {
        get => S.Observer;
        set => S.Observer = value;
    }

    internal static void Reset() => Listeners.Clear();

    internal static void Write(LogLevel level, string message)
    {
        if (WriteToConsole)
        {
            Console.Error.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
        }
        for (var i = 0; i < Listeners.Count; i++)
        {
            Listeners[i](level, message);
        }
        S.Observer?.Invoke(level, message);
    }
}
