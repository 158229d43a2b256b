/*
 * Walks up from the running test's base directory to the nearest assets folder that holds a sounds
 * folder, and builds the paths of music presets on it.
 */
namespace Flipora.Engine.Tests.Audio;

/// <summary>Finds the repository's assets folder from the test's output folder.</summary>
internal static class AssetsFolder
{
    public static string Path
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                // The property named Path hides the System.IO class here, hence the full name.
                string candidate = System.IO.Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(System.IO.Path.Combine(candidate, "sounds")))
                {
                    return candidate;
                }
            }

            throw new DirectoryNotFoundException("no assets/sounds folder above " + AppContext.BaseDirectory);
        }
    }

    public static string Music(string name) => System.IO.Path.Combine(Path, "sounds", "music", name + ".json");
}
