namespace Flipora.Services.Settings;

/// <summary>The three addresses the connectivity check probes in turn, and the time-out of every request.</summary>
public sealed class ConnectivitySettings
{
    public string GoogleProbe { get; set; } = "https://www.google.com/";

    public string PublisherProbe { get; set; } = "https://server.vellumark.example/server/";

    public string StudioProbe { get; set; } = "https://www.qvstudio.example/";

    /// <summary>Lets runs without a window (tests, bots, benchmarks) use the network; they are offline otherwise.</summary>
    public bool NetworkWithoutWindow { get; set; }

    /// <summary>Short, so that a dead network is noticed within one check period.</summary>
    public double TimeoutSeconds { get; set; } = 3;
}
