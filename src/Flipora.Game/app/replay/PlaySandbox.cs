using Flipora.Engine.Core;

namespace Flipora.Game.Replay;

/// <summary>Marks a run that plays on a sandbox's profile: nothing it does is the player's own live game.</summary>
public sealed class PlaySandbox
{
    /// <summary>The attract mode's show, which nobody plays: nothing that asks the player (initials) comes up.</summary>
    public bool IsAttract { get; init; }

    /// <summary>Whether the run in place is the attract mode's.</summary>
    public static bool IsAttractRun => Runtime.Services.TryGet<PlaySandbox>(out var sandbox) && sandbox.IsAttract;
}
