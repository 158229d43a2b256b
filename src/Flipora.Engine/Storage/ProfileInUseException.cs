namespace Flipora.Engine.Storage;

/// <summary>Another run of the game holds the profile's lock.</summary>
public sealed class ProfileInUseException(string dataDirectory, Exception inner)
    : IOException($"the profile in {dataDirectory} is in use by another running Flipora; close that one first", inner)
{
    public string DataDirectory { get; } = dataDirectory;
}
