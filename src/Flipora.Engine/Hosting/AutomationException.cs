namespace Flipora.Engine.Hosting;

/// <summary>A driver step that could not be done, with what was found instead.</summary>
public sealed class AutomationException(string message) : Exception(message);
