/*
 * Gives a test its own new directory under the system temp path and deletes it with its contents
 * on dispose, letting an IOException pass.
 */
namespace Flipora.Game.Tests.Services;

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("flipora-services-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
