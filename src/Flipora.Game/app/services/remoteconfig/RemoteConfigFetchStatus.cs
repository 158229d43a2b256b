namespace Flipora.Game.Services;

public enum RemoteConfigFetchStatus
{
    /// <summary>No fetch has ended yet, or there is nothing to fetch from.</summary>
    Pending,
    Success,
    Failure,
}
