using Flipora.Engine.Core;
using Flipora.Engine.Documents;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Shell;

/// <summary>Makes the shipped data loadable by resource path: sprites, shaders and gradients, object documents (tables, prefabs) and texts.</summary>
public static class GameResources
{
    /// <summary>The folders of object documents and the resource prefix each maps to.</summary>
    private static readonly string[] DocumentFolders = ["Levels", "Prefabs"];

    /// <summary>
    /// Registers everything under the assets folder; documents are read when first loaded, so a broken one fails naming its file
    /// then. The sprites' sheet is read here unless it was read ahead (its faults are logged here then).
    /// </summary>
    public static SpriteSheet Register(string assetsDirectory, (SpriteSheet Sheet, IReadOnlyList<string> Faults)? spritesRead = null)
    {
        var sprites = spritesRead?.Sheet ?? ReadSprites(assetsDirectory, Log.Error);
        foreach (var fault in spritesRead?.Faults ?? [])
        {
            Log.Error(fault);
        }
        sprites.RegisterResources(DocumentValues.SpritePrefix);
        Effects.EffectAssets.Register(assetsDirectory);
        foreach (var folder in DocumentFolders)
        {
            var directory = Path.Combine(assetsDirectory, folder);
            if (!Directory.Exists(directory))
            {
                continue;
            }
            foreach (var file in Directory.GetFiles(directory, "*.json"))
            {
                var path = $"{folder}/{Path.GetFileNameWithoutExtension(file)}";
                var documentFile = file;
                Resources.Register(path, () => ObjectDocument.Load(documentFile));
                if (TableTitle.IsTable(path))
                {
                    Resources.Register(TableTitle.ResourcePath(path), () => new TextAsset(TableTitle.Read(documentFile)));
                }
            }
        }
        return sprites;
    }

    /// <summary>The sheet of the sprites folder; a picture that cannot be read is left out, told to the action.</summary>
    public static SpriteSheet ReadSprites(string assetsDirectory, Action<string> skipBroken) =>
        SpriteSheet.LoadFolder(Path.Combine(assetsDirectory, "sprites"), "sprites", skipBroken);

    /// <summary>The resource paths of the shipped object documents, for the check at start.</summary>
    public static IEnumerable<string> DocumentPaths()
    {
        foreach (var path in Resources.Paths)
        {
            foreach (var folder in DocumentFolders)
            {
                if (path.StartsWith(folder + "/", StringComparison.Ordinal))
                {
                    yield return path;
                }
            }
        }
    }

    /// <summary>
    /// Builds the document once (the template is kept for its first use), and reads a table's title, so a damaged shipped file is named, with its field,
    /// while the loader shows rather than when the player reaches it; the game goes on without it.
    /// </summary>
    public static void CheckDocument(string path)
    {
        try
        {
            Resources.Load(path);
            if (TableTitle.IsTable(path))
            {
                Resources.LoadText(TableTitle.ResourcePath(path));
            }
        }
        catch (DocumentException e)
        {
            Log.Error(e.Message);
        }
    }
}
