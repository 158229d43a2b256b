namespace Flipora.Engine.Storage;

/// <summary>Another game is playing on the profile (its claim is alive): this run may not write to it.</summary>
public sealed class ProfilePlayedOnException(string dataDirectory)
    : IOException($"another game is playing on the profile in {dataDirectory}; this one stops without saving anything. Close the other game first");
