namespace Flipora.Engine.Storage;

/// <summary>The profile's lock file cannot be created or locked although its folder can be written: the game must not start unguarded.</summary>
public sealed class ProfileLockException(string lockPath, string reason, Exception inner)
    : IOException($"cannot lock the profile with {lockPath} ({reason}); a second game on it would not be noticed, so this one does not start", inner);
