namespace Flipora.Engine.Storage;

/// <summary>A profile database that a reading command cannot read, with the reason.</summary>
public sealed class ProfileUnreadableException(string filePath, string reason)
    : IOException($"cannot read the profile {filePath}: {reason}")
{
    public string FilePath { get; } = filePath;
}
