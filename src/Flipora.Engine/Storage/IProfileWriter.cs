namespace Flipora.Engine.Storage;

/// <summary>
/// A store that writes into the profile database and keeps, until a commit confirms them, the changes it wrote, so that
/// what a refused transaction lost can be written again.
/// </summary>
public interface IProfileWriter
{
    /// <summary>Every change since the last commit is on disk now: forget them.</summary>
    void Committed();

    /// <summary>Writes again, through <see cref="ProfileDatabase.Write"/>, every change since the last commit.</summary>
    void Rewrite();
}
