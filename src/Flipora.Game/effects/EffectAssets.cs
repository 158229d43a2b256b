using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Effects;

/// <summary>
/// Makes the effects' shaders (the GLSL programs under assets/shaders) and their gradient textures loadable by resource name.
/// The gradients are light profiles across a sheen band, drawn here rather than shipped as pictures.
/// </summary>
public static class EffectAssets
{
    public const string Gradient = "QVGradient";
    public const string Gradient1 = "QVGradient1";
    public const string Gradient2 = "QVGradient2";
    public const string Gradient3 = "QVGradient3";

    private const int GradientWidth = 64;

    public static void Register(string assetsDirectory)
    {
        ShaderFolder.Register(Path.Combine(assetsDirectory, "shaders"));
        // A soft band, a sharp narrow one, a double band and a wide glow.
        Resources.Register(Gradient, () => Profile(Gradient, t => Bell(t, 0.5f, 0.22f)));
        Resources.Register(Gradient1, () => Profile(Gradient1, t => Bell(t, 0.5f, 0.08f)));
        Resources.Register(Gradient2, () => Profile(Gradient2, t => MathF.Max(Bell(t, 0.35f, 0.07f), 0.7f * Bell(t, 0.62f, 0.05f))));
        Resources.Register(Gradient3, () => Profile(Gradient3, t => Bell(t, 0.5f, 0.35f)));
    }

    private static float Bell(float t, float centre, float width)
    {
        var d = (t - centre) / width;
        return MathF.Exp(-d * d);
    }

    private static Texture2D Profile(string name, Func<float, float> light)
    {
        var texture = new Texture2D(GradientWidth, 4, name) { Wrap = TextureWrap.Repeat };
        for (var x = 0; x < GradientWidth; x++)
        {
            var v = Math.Clamp(light((x + 0.5f) / GradientWidth), 0f, 1f);
            for (var y = 0; y < texture.Height; y++)
            {
                texture.SetPixel(x, y, new Color(v, v, v, v));
            }
        }
        texture.Apply();
        return texture;
    }
}
