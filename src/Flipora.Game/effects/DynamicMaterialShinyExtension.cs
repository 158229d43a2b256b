/*
 * Feeds sheen settings into the material owned by the object's DynamicMaterial. Enabling and each
 * update both go through Apply, which finds or adds that component, makes it ready, switches the
 * sheen and then copies the fields over. Values written to the same shader properties from
 * elsewhere therefore last only until the next update. Disabling switches the sheen off but leaves
 * the material on the picture.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>Sheen settings for an object drawn with the <see cref="DynamicMaterial"/>, written into its material every frame.</summary>
public sealed class DynamicMaterialShinyExtension : UpdateInEditor
{
    public const string LIGHT_SIZE = "_LightSize";
    public const string INTENSITY = "_Intensity";
    public const string ONLY_LIGHT = "_OnlyLight";
    public const string COLOR_SHINY = "_ColorShiny";
    public const string LIGHT_BUMP = "_LightBump";

    public bool _ShinyEnabled;
    public float _LightSize = 0.25f;
    public float _Intensity = 1f;
    public float _OnlyLight;
    public float _LightBump = 0.18f;
    public float _Distortion;

    /// <summary>Which of the four gradients (0 to 3); other values take the first.</summary>
    public int _ShinyType;

    public Color _ColorShiny = Color.White;

    /// <summary>A gradient of the object's own, instead of the shared ones.</summary>
    public Texture2D? _OverrideShinyType;

    private DynamicMaterial? _dynamic;

    protected override void OnEnable() => Apply();

    protected override void Update2() => Apply();

    protected override void OnDisable()
    {
        // Null here means Apply has not run yet, so there is no sheen to switch off.
        if (_dynamic is null)
        {
            return;
        }
        _dynamic.SetShiny(false);
        _dynamic.ApplyBrightness();
    }

    private void Apply()
    {
        // Looked up once and kept; an object without the component is given one.
        _dynamic ??= GetComponent<DynamicMaterial>() ?? GameObject.AddComponent<DynamicMaterial>();
        _dynamic.Init();
        _dynamic.SetShiny(_ShinyEnabled);
        // Non-null because Init has made the material by now; reading it before Init could give
        // null.
        var m = _dynamic.CurrentMaterial!;
        m.SetFloat(LIGHT_SIZE, _LightSize);
        m.SetFloat(INTENSITY, _Intensity);
        m.SetFloat(ONLY_LIGHT, _OnlyLight);
        m.SetColor(COLOR_SHINY, _ColorShiny);
        m.SetFloat(LIGHT_BUMP, _LightBump);
        // The object's own gradient wins, and _ShinyType counts only when there is none.
        m.SetTexture(ColorOverride.MAIN_TEX2, _OverrideShinyType ?? GradientOf(_ShinyType));
        m.SetFloat(ColorOverride.DISTORTION, _Distortion);
    }

    private static Texture2D GradientOf(int type)
    {
        var store = SharedMST.Instance;
        return type switch
        {
            1 => store.SHINY_GRADIENT_1,
            2 => store.SHINY_GRADIENT_2,
            3 => store.SHINY_GRADIENT_3,
            _ => store.SHINY_GRADIENT,
        };
    }
}
