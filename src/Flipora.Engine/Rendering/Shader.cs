using Flipora.Engine.Core;

namespace Flipora.Engine.Rendering;

/// <summary>
/// A GLSL program given as source text. Material properties reach it as uniforms of the same name; the sprite's picture is
/// <c>texture0</c> and the drawing colour <c>colDiffuse</c> times the vertex colour <c>fragColor</c>, as the backend's default shader has them.
/// </summary>
public sealed class Shader : IAsset
{
    public Shader(string name, string fragmentSource, string? vertexSource = null)
    {
        Name = name;
        FragmentSource = fragmentSource;
        VertexSource = vertexSource;
    }

    public string Name { get; }

    public string FragmentSource { get; }

    /// <summary>None for the backend's default vertex stage.</summary>
    public string? VertexSource { get; }

    /// <summary>Integer material properties that choose the source and destination blend factors (<see cref="BlendFactor"/> numbers).</summary>
    public string? BlendSourceProperty { get; init; }

    public string? BlendDestinationProperty { get; init; }


    /// <summary>The shader registered as a resource under its name, or none.</summary>
    public static Shader? Find(string name) => Resources.Load<Shader>(name);

    public override string ToString() => $"Shader({Name})";
}
