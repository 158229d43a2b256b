namespace Flipora.Engine.Core;

/// <summary>A required service was looked up in a run that never registered it.</summary>
public sealed class MissingServiceException(Type service) : InvalidOperationException(Describe(service))
{
    public Type Service { get; } = service;

    internal static string Describe(Type service) => $"The service {service.Name} was never registered for this run";
}
