using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>
/// What every <see cref="ColorOverride"/> of a run shares: the gradient, the three effect shaders and the default material.
/// Loaded at the first effect that reads it, since the shaders and the gradient are registered with the scene's resources.
/// </summary>
public sealed class ColorOverrideShared
{
    public const string ShinyMultipleShader = "qv/ShinyReflectMultiple";
    public const string ShinySingleShader = "qv/ShinyReflectSingle";
    public const string HighlightShader = "qv/Highlight";

    private Texture2D? _gradient;
    private Shader? _shinyMultiple;
    private Shader? _shinySingle;
    private Shader? _highlight;
    private Material? _defaultMaterial;

    public Texture2D Gradient => Loaded()._gradient!;

    public Shader? ShinyMultiple => Loaded()._shinyMultiple;

    public Shader? ShinySingle => Loaded()._shinySingle;

    public Shader? Highlight => Loaded()._highlight;

    public Material DefaultMaterial => Loaded()._defaultMaterial!;

    public static ColorOverrideShared Instance => Runtime.Services.Get<ColorOverrideShared>();

    private ColorOverrideShared Loaded()
    {
        if (_defaultMaterial is null)
        {
            _gradient = SharedMST.GradientOf(EffectAssets.Gradient);
            _shinyMultiple = Shader.Find(ShinyMultipleShader);
            _shinySingle = Shader.Find(ShinySingleShader);
            _highlight = Shader.Find(HighlightShader);
            _defaultMaterial = SharedMST.Of("Sprites/Default");
        }
        return this;
    }
}
