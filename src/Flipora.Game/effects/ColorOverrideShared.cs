using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>What every <see cref="ColorOverride"/> of a run shares: the gradient, the three effect shaders and the default material.</summary>
internal sealed class ColorOverrideShared
{
    public const string ShinyMultipleShader = "qv/ShinyReflectMultiple";
    public const string ShinySingleShader = "qv/ShinyReflectSingle";
    public const string HighlightShader = "qv/Highlight";

    private ColorOverrideShared()
    {
        Gradient = SharedMST.GradientOf(EffectAssets.Gradient);
        ShinyMultiple = Shader.Find(ShinyMultipleShader);
        ShinySingle = Shader.Find(ShinySingleShader);
        Highlight = Shader.Find(HighlightShader);
        DefaultMaterial = SharedMST.Of("Sprites/Default");
    }

    public Texture2D Gradient { get; }

    public Shader? ShinyMultiple { get; }

    public Shader? ShinySingle { get; }

    public Shader? Highlight { get; }

    public Material DefaultMaterial { get; }

    /// <summary>Loaded once per run, at the first effect that asks.</summary>
    public static ColorOverrideShared Instance
    {
        get
        {
            var shared = Runtime.Services.Find<ColorOverrideShared>();
            if (shared is null)
            {
                shared = new ColorOverrideShared();
                Runtime.Services.Add(shared);
            }
            return shared;
        }
    }
}
