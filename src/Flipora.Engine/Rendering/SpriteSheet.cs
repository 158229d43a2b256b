using Flipora.Engine.Core;

namespace Flipora.Engine.Rendering;

/// <summary>
/// The sprites of a folder of SVG files, named by their path below the folder without the extension ("common/ball").
/// The backend rasterises a sheet into one atlas at the window's scale; without a window only the sizes are used.
/// </summary>
public sealed class SpriteSheet
{
    private readonly List<Sprite> _sprites = new();
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public SpriteSheet(string name = "sprites") => Name = name;

    public string Name { get; }

    public IReadOnlyList<Sprite> Sprites => _sprites;


    /// <summary>
    /// Reads every SVG below the folder; a broken file fails naming it, or, given <paramref name="skipBroken"/>, is told to it
    /// and left out, so the game goes on without that picture as without a missing one. <paramref name="wholeDocuments"/> false reads
    /// only each root element, for a copy of a folder whose documents are checked elsewhere.
    /// </summary>
    public static SpriteSheet LoadFolder(string folder, string? name = null, Action<string>? skipBroken = null, bool wholeDocuments = true)
    {
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"sprite folder {folder} does not exist");
        }
        var sheet = new SpriteSheet(name ?? Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)));
        var files = Directory.GetFiles(folder, "*.svg", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            try
            {
                sheet.AddSvg(relative[..^4], file, wholeDocuments);
            }
            catch (InvalidDataException e) when (skipBroken is not null)
            {
                skipBroken(e.Message + "; the picture is left out");
            }
        }
        return sheet;
    }

    /// <summary>Adds one SVG file under the name; <paramref name="wholeDocument"/> false reads only its root element.</summary>
    public Sprite AddSvg(string spriteName, string svgPath, bool wholeDocument = true)
    {
        if (_byName.ContainsKey(spriteName))
        {
            throw new ArgumentException($"sprite sheet {Name} already has a sprite {spriteName}", nameof(spriteName));
        }
        var header = SvgHeader.Read(svgPath, wholeDocument);
        var sprite = new Sprite(spriteName, header.Size, header.Pivot, this, _sprites.Count, svgPath, null, default);
        _sprites.Add(sprite);
        _byName.Add(spriteName, sprite);
        return sprite;
    }

    public Sprite? Find(string spriteName) => _byName.GetValueOrDefault(spriteName);

    public Sprite this[string spriteName] =>
        _byName.TryGetValue(spriteName, out var s) ? s : throw new KeyNotFoundException($"sprite sheet {Name} has no sprite {spriteName}");

    /// <summary>Makes every sprite loadable as a resource under the prefix ("Sprites/common/ball").</summary>
    public void RegisterResources(string prefix = "Sprites/")
    {
        foreach (var sprite in _sprites)
        {
            var s = sprite;
            Resources.Register(prefix + s.Name, () => s);
        }
    }
}
