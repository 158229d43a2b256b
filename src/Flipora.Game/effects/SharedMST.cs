/*
 * Supplies the effects with ready-made materials and gradient textures from one store held in the
 * runtime's services. Reading Instance fetches that store and runs Build when a default material
 * is null, which is the case on a fresh store, so callers should go through Instance rather than
 * construct one. Build makes its materials with Of, sets their blend factors with Blended and
 * loads the gradients with GradientOf. Of and GradientOf also work alone, without the store being
 * filled.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>
/// The one store of the materials and gradient textures the effects share. Filled at the first effect that reads it, since
/// the shaders and gradients are registered with the scene's resources.
/// </summary>
public sealed class SharedMST
{
    public const string BlendSource = ShaderFolder.BlendSource;
    public const string BlendDestination = ShaderFolder.BlendDestination;
    public const string MaskKeyword = "MASK_ADV";

    public Shader? SHADER_DYNAMIC;
    public Shader? SHADER_DYNAMIC_VERTEX;
    /// <summary>
    /// Null until Build has run, despite the non-nullable types. These instances are shared: a
    /// property set on one reaches every holder of it, so an effect with values of its own, such as
    /// ShaderRotation's angle, takes a new material from Of.
    /// </summary>
    public Material MATERIAL_BASIC_TINT = null!;
    public Material MATERIAL_DEFAULT_SPRITE = null!;
    public Material MATERIAL_DEFAULT_NONE = null!;
    public Material MATERIAL_DEFAULT_NORMAL = null!;
    public Material MATERIAL_DEFAULT_ADD = null!;
    public Material MATERIAL_DEFAULT_COLORIZE_ADD = null!;
    public Material MATERIAL_DEFAULT_COLORIZE_NONE = null!;
    public Material MATERIAL_DEFAULT_COLORIZE_NORMAL = null!;
    public Material MATERIAL_BASIC_MASK_NORMAL = null!;
    public Material MATERIAL_BASIC_MASK_NONE = null!;
    public Material MATERIAL_BASIC_MASK_ADD = null!;
    public Material MATERIAL_NON_RENDER = null!;
    public Texture2D SHINY_GRADIENT = null!;
    public Texture2D SHINY_GRADIENT_1 = null!;
    public Texture2D SHINY_GRADIENT_2 = null!;
    public Texture2D SHINY_GRADIENT_3 = null!;

    /// <summary>The run's store; rebuilt whole when one of the default materials has gone missing.</summary>
    public static SharedMST Instance
    {
        get
        {
            var store = Runtime.Services.Get<SharedMST>();
            if (store.DefaultsMissing())
            {
                store.Build();
            }
            return store;
        }
    }

    /// <summary>
    /// Seven materials decide whether to rebuild. The tint, mask, non-render and gradient fields
    /// are not tested; they are assigned in the same Build.
    /// </summary>
    private bool DefaultsMissing() =>
        MATERIAL_DEFAULT_SPRITE is null || MATERIAL_DEFAULT_NONE is null || MATERIAL_DEFAULT_NORMAL is null || MATERIAL_DEFAULT_ADD is null
        || MATERIAL_DEFAULT_COLORIZE_ADD is null || MATERIAL_DEFAULT_COLORIZE_NONE is null || MATERIAL_DEFAULT_COLORIZE_NORMAL is null;

    private void Build()
    {
        SHADER_DYNAMIC = Shader.Find("qv/dynamic/DynamicShader");
        SHADER_DYNAMIC_VERTEX = Shader.Find("qv/dynamic/DynamicShaderVertex");
        MATERIAL_BASIC_TINT = Of("qv/fast/Tint");
        MATERIAL_DEFAULT_SPRITE = Of("Sprites/Default");
        // One and Zero replace what lies beneath, whatever the alpha.
        MATERIAL_DEFAULT_NONE = Blended(Of("qv/fast/SpriteNone"), BlendFactor.One, BlendFactor.Zero);
        // Ordinary transparency: 0.8 at alpha 0.5 over 0.4 gives 0.4 + 0.2 = 0.6.
        MATERIAL_DEFAULT_NORMAL = Blended(Of("qv/fast/SpriteAlpha"), BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha);
        // Adds light and keeps the backdrop whole: 0.8 at alpha 0.5 over 0.4 gives 0.4 + 0.4 =
        // 0.8.
        MATERIAL_DEFAULT_ADD = Blended(Of("qv/fast/SpriteAdd"), BlendFactor.SrcAlpha, BlendFactor.One);
        MATERIAL_DEFAULT_COLORIZE_ADD = Blended(Of("qv/dynamic/ColorizeAdd"), BlendFactor.SrcAlpha, BlendFactor.One);
        // The source is multiplied by itself and the backdrop dropped, so 0.5 comes out as 0.25.
        // Each Of call returns a separate material, so the three colorize variants can share a
        // shader yet keep different factors.
        MATERIAL_DEFAULT_COLORIZE_NONE = Blended(Of("qv/dynamic/ColorizeAdd"), BlendFactor.SrcColor, BlendFactor.Zero);
        MATERIAL_DEFAULT_COLORIZE_NORMAL = Blended(Of("qv/dynamic/ColorizeAdd"), BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha);
        MATERIAL_BASIC_MASK_NORMAL = Blended(Of("qv/dynamic/BasicMask"), BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha);
        MATERIAL_BASIC_MASK_NONE = Blended(Of("qv/dynamic/BasicMask"), BlendFactor.SrcColor, BlendFactor.Zero);
        // Of the three mask materials, this one alone gets the keyword here.
        MATERIAL_BASIC_MASK_NONE.EnableKeyword(MaskKeyword);
        MATERIAL_BASIC_MASK_ADD = Blended(Of("qv/dynamic/BasicMask"), BlendFactor.SrcAlpha, BlendFactor.One);
        MATERIAL_NON_RENDER = Of("qv/fast/NonRender");
        SHINY_GRADIENT = GradientOf(EffectAssets.Gradient);
        SHINY_GRADIENT_1 = GradientOf(EffectAssets.Gradient1);
        SHINY_GRADIENT_2 = GradientOf(EffectAssets.Gradient2);
        SHINY_GRADIENT_3 = GradientOf(EffectAssets.Gradient3);
    }

    /// <summary>A material of the named shader; "Sprites/Default" (and any shader not shipped) draws with the backend's own sprite shader.</summary>
    public static Material Of(string shaderName) => new(Shader.Find(shaderName), shaderName);

    /// <summary>
    /// Changes the material passed in and returns that same instance, so give it a fresh one from
    /// Of.
    /// </summary>
    private static Material Blended(Material material, BlendFactor source, BlendFactor destination)
    {
        material.SetInt(BlendSource, (int)source);
        material.SetInt(BlendDestination, (int)destination);
        return material;
    }

    /// <summary>A gradient resource, set to repeat; one that is missing is a fault of the shipped data.</summary>
    public static Texture2D GradientOf(string resource)
    {
        var texture = Resources.Load<Texture2D>(resource) ?? throw new InvalidOperationException($"the gradient texture \"{resource}\" is missing");
        // With repeat, a coordinate of 1.25 samples the gradient at 0.25 instead of sticking to
        // its edge.
        texture.Wrap = TextureWrap.Repeat;
        return texture;
    }
}
