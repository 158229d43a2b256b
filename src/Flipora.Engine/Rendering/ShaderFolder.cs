using Flipora.Engine.Core;

namespace Flipora.Engine.Rendering;

/// <summary>
/// Registers the GLSL programs of a folder as shader resources named by their path below it without the extension: a fragment
/// stage <c>x.fs</c> with an optional vertex stage <c>x.vs</c> beside it. A program that declares the integer uniforms
/// <see cref="BlendSource"/> and <see cref="BlendDestination"/> is blended by the factors its material holds in them.
/// </summary>
public static class ShaderFolder
{
    public const string BlendSource = "MySrcMode";
    public const string BlendDestination = "MyDstMode";

    /// <summary>Registers every program below the folder; returns how many. A missing folder registers none.</summary>
    public static int Register(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }
        var files = Directory.GetFiles(folder, "*.fs", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetRelativePath(folder, file).Replace('\\', '/')[..^3];
            var fragmentFile = file;
            Resources.Register(name, () => Load(name, fragmentFile));
        }
        return files.Length;
    }

    private static Shader Load(string name, string fragmentFile)
    {
        var fragment = File.ReadAllText(fragmentFile);
        var vertexFile = Path.ChangeExtension(fragmentFile, ".vs");
        var vertex = File.Exists(vertexFile) ? File.ReadAllText(vertexFile) : null;
        var blended = Declares(fragment, BlendSource) && Declares(fragment, BlendDestination);
        return new Shader(name, fragment, vertex)
        {
            BlendSourceProperty = blended ? BlendSource : null,
            BlendDestinationProperty = blended ? BlendDestination : null,
        };
    }

    private static bool Declares(string source, string uniform) => source.Contains($"uniform int {uniform};", StringComparison.Ordinal);
}
