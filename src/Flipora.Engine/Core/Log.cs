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
    private static readonly List<Action<LogLevel, string>> Listeners = new();

    /// <summary>Whether lines are also written to standard error.</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void AddListener(Action<LogLevel, string> listener) => Listeners.Add(listener);

    public static void RemoveListener(Action<LogLevel, string> listener) => Listeners.Remove(listener);

    internal static void Reset() => Listeners.Clear();

    private static void Write(LogLevel level, string message)
    {
        if (WriteToConsole)
        {
            Console.Error.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
        }
        for (var i = 0; i < Listeners.Count; i++)
        {
            Listeners[i](level, message);
        }
    }
}
