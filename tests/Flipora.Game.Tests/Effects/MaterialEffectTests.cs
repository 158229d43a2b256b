/*
 * Checks the effects that work through a renderer's material: sheen, glow, rotation and the
 * dynamic shader, along with the shared materials, shaders and gradients they draw on. A test puts
 * an effect component on a sprite from EffectStage, steps the stage, and reads the shader,
 * textures and numbers back from the renderer's material. Frames run at 60 a second, so timed
 * effects are checked by frame index. The last test runs several effects together and measures
 * what they allocate.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Game.Effects;

namespace Flipora.Game.Tests.Effects;

public sealed class MaterialEffectTests : IDisposable
{
    private readonly EffectStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Both flags are set before the first frame, so this checks which effect wins the single
    /// material slot of the renderer, not which was switched on last.
    /// </summary>
    [Fact]
    public void With_both_sheen_and_glow_set_only_the_sheen_shows()
    {
        var renderer = EffectStage.TextureSprite();
        var effect = renderer.GameObject.AddComponent<ColorOverride>();
        effect.ShinyEffect = true;
        effect.HighlightEffect = true;
        _stage.Step();

        Assert.Equal("qv/ShinyReflectSingle", renderer.Material?.Shader?.Name);
        Assert.Same(effect.CurrentMaterial, renderer.Material);
        Assert.Same(SharedMST.GradientOf("QVGradient"), renderer.Material!.GetTexture("_MainTex2"));
    }

    /// <summary>
    /// The shader depends on whether the sprite is part of a sheet. Only the atlas version carries
    /// _TexcoordAtlas, which tells it where in the sheet the sprite lies.
    /// </summary>
    [Fact]
    public void A_packed_sprite_gets_the_atlas_sheen_with_its_rectangle_and_a_whole_texture_the_other()
    {
        var packed = EffectStage.SheetSprite();
        // Four different numbers, so that a swapped component would show in the comparison below.
        packed.Sprite!.AtlasUv = new Vector4(0.25f, 0.5f, 0.125f, 0.0625f);
        packed.GameObject.AddComponent<ColorOverride>().ShinyEffect = true;
        var single = EffectStage.TextureSprite();
        single.GameObject.AddComponent<ColorOverride>().ShinyEffect = true;
        _stage.Step();

        Assert.Equal("qv/ShinyReflectMultiple", packed.Material?.Shader?.Name);
        Assert.Equal(new Vector4(0.25f, 0.5f, 0.125f, 0.0625f), packed.Material!.GetVector("_TexcoordAtlas"));
        Assert.Equal("qv/ShinyReflectSingle", single.Material?.Shader?.Name);
        Assert.False(single.Material!.HasProperty("_TexcoordAtlas"));
        Assert.NotSame(packed.Material, single.Material);
    }

    /// <summary>
    /// The band's position is 1 - sin(phase), with the phase growing by 1.57 a second, so it falls
    /// from 1 to about 0 in 60 frames. The delay then holds it for about 60 more. The 150 frames
    /// cover the sweep, the rest and the start of the next sweep.
    /// </summary>
    [Fact]
    public void The_sheen_sweeps_from_the_first_to_the_second_value_then_rests_and_writes_its_settings()
    {
        var renderer = EffectStage.TextureSprite();
        var effect = renderer.GameObject.AddComponent<ColorOverride>();
        effect.ShinyEffect = true;
        effect.AutoAnimationShiny = true;
        effect.AutoShinySpeed = 1.57f; // a sweep takes a second
        effect.ShinyDelay = 1.57f; // and the rest another
        effect.LightSize = 0.3f;
        effect.Alpha = 0.8f;
        var seen = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            _stage.Step();
            seen.Add(renderer.Material!.GetFloat("_Distortion"));
        }

        Assert.True(seen[0] > 0.97f, $"the sweep starts near 1, not at {seen[0]}");
        // Index 30 is about half a second in, where the phase is near 0.8 and the value near 0.28.
        // The range leaves room for a frame more or less.
        Assert.InRange(seen[30], 0.25f, 0.35f); // 1 - sin(pi/4)
        Assert.True(seen[58] < 0.01f, $"the band reaches 0 at the end of its sweep, not {seen[58]}");
        Assert.True(seen[90] < 0.01f, "during the rest the band stays where it ended");
        // The second sweep starts around frame 120. A few frames later the phase is only about
        // 0.13 to 0.16, which puts the band between roughly 0.84 and 0.87.
        Assert.True(seen[125] > 0.8f, $"after the rest the band starts again, not at {seen[125]}");
        Assert.Equal(0.3f, renderer.Material!.GetFloat("_Value2"));
        Assert.Equal(0.8f, renderer.Material!.GetFloat("_Alpha"));

        // No frame is stepped after this: switching the component off must itself take the
        // effect's material away from the renderer.
        effect.Enabled = false;
        Assert.Null(renderer.Material!.Shader);
        Assert.Equal("Sprites/Default", renderer.Material.Name);
    }

    /// <summary>
    /// The light follows 0.65 * sin(phase), and the phase passes through 3.14 once a second. A
    /// count of 3 ends after three pulses, while -1 keeps going and gives eight in the eight
    /// seconds watched.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(-1, 8)]
    public void The_glow_pulses_as_often_as_it_is_told_then_stays(int repeats, int expectedPulses)
    {
        var renderer = EffectStage.TextureSprite();
        var effect = renderer.GameObject.AddComponent<ColorOverride>();
        effect.HighlightEffect = true;
        effect.AutoAnimationHighlight = true;
        effect.AutoHighLightSpeed = 3.14f; // a pulse takes a second
        effect.HighlightRepeatTimes = repeats;
        var pulses = 0;
        var high = false;
        var values = new List<float>();
        // The 10 frames beyond eight seconds let the last pulse finish. A ninth pulse would reach
        // only about 0.65 * sin(0.52) = 0.32 by then, too low to be counted.
        for (var i = 0; i < 8 * 60 + 10; i++)
        {
            _stage.Step();
            var light = renderer.Material!.GetFloat("_Light");
            values.Add(light);
            // A pulse is counted where the light rises through 0.6, so the many frames spent above
            // that level count once.
            if (!high && light > 0.6f)
            {
                pulses++;
            }
            high = light > 0.6f;
        }

        Assert.Equal("qv/Highlight", renderer.Material!.Shader?.Name);
        Assert.Equal(expectedPulses, pulses);
        Assert.True(values.Max() <= 0.65f + 1e-4f, "the glow peaks at its strength");
        if (repeats > 0)
        {
            // The component uses its own field as the countdown, so a caller that wants another
            // round has to set the number again.
            Assert.Equal(0, effect.HighlightRepeatTimes);
            var last = values[^1];
            // Three pulses end near frame 180, so from frame 240 on the light must hold exactly
            // the same value.
            Assert.All(values.Skip(4 * 60), v => Assert.Equal(last, v));
        }
    }

    [Fact]
    public void Switching_the_glow_off_puts_its_light_back_to_zero()
    {
        var renderer = EffectStage.TextureSprite();
        var effect = renderer.GameObject.AddComponent<ColorOverride>();
        effect.HighlightEffect = true;
        _stage.Step();
        // Drives the glow to its peak by hand, since sin(1.57) is almost 1 and leaves the full
        // strength of 0.65. Without this the light might already be zero and the reset would prove
        // nothing.
        effect.LightIterator(1.57f);
        Assert.Equal(0.65f, renderer.Material!.GetFloat("_Light"), 3);

        effect.HighlightEffect = false;
        _stage.Step();
        Assert.Equal(0f, effect.Light);
        Assert.Equal(0f, renderer.Material!.GetFloat("_Light"));
    }

    /// <summary>
    /// Only the difference between two readings is compared, so neither the starting angle nor the
    /// size of the first step matters. At 90 a second, one second must add 90.
    /// </summary>
    [Fact]
    public void A_turning_texture_advances_its_angle_by_its_speed()
    {
        var renderer = EffectStage.SheetSprite("common/ball");
        var rotation = renderer.GameObject.AddComponent<ShaderRotation>();
        rotation._RotationSpeed = 90;
        _stage.Step();
        var first = renderer.Material!.GetFloat("_rZ");
        _stage.StepSeconds(1);

        Assert.Equal("qv/anim/AdvancedRotationScale", renderer.Material?.Shader?.Name);
        Assert.Equal(90f, renderer.Material!.GetFloat("_rZ") - first, 2);
    }

    [Fact]
    public void The_shared_store_blends_by_the_standard_factor_numbers()
    {
        _stage.Step();
        var store = SharedMST.Instance;
        Assert.Same(store, SharedMST.Instance);
        // Each row holds a material with its source and destination blend factors. The mask and
        // colorize materials of the same kind must agree: 5 and 10 for NORMAL, 3 and 0 for NONE, 5
        // and 1 for ADD.
        var cases = new (Material Material, int Src, int Dst)[]
        {
            (store.MATERIAL_BASIC_MASK_NORMAL, 5, 10), (store.MATERIAL_DEFAULT_COLORIZE_NORMAL, 5, 10),
            (store.MATERIAL_BASIC_MASK_NONE, 3, 0), (store.MATERIAL_DEFAULT_COLORIZE_NONE, 3, 0),
            (store.MATERIAL_BASIC_MASK_ADD, 5, 1), (store.MATERIAL_DEFAULT_COLORIZE_ADD, 5, 1),
        };
        foreach (var (material, src, dst) in cases)
        {
            Assert.Equal((src, dst), (material.GetInt("MySrcMode"), material.GetInt("MyDstMode")));
            // The shader must name MySrcMode as its source blend property; otherwise the number
            // stored under that name would not be the one it points to.
            Assert.Equal("MySrcMode", material.Shader?.BlendSourceProperty);
        }
        Assert.True(store.MATERIAL_BASIC_MASK_NONE.IsKeywordEnabled("MASK_ADV"));
        Assert.False(store.MATERIAL_BASIC_MASK_ADD.IsKeywordEnabled("MASK_ADV"));
        Assert.Equal("qv/dynamic/DynamicShader", store.SHADER_DYNAMIC?.Name);
        Assert.Equal(TextureWrap.Repeat, store.SHINY_GRADIENT_3.Wrap);
        Assert.NotNull(store.MATERIAL_NON_RENDER.Shader);
    }

    [Fact]
    public void The_dynamic_sheen_picks_its_gradient_and_is_switched_off_with_its_extension()
    {
        var renderer = EffectStage.SheetSprite();
        var extension = renderer.GameObject.AddComponent<DynamicMaterialShinyExtension>();
        extension._ShinyEnabled = true;
        extension._ShinyType = 2;
        extension._Distortion = 0.4f;
        // The test does not add a DynamicMaterial itself; it relies on one being present once the
        // extension has been attached.
        var dynamic = renderer.GameObject.GetComponent<DynamicMaterial>()!;
        dynamic._Brightness = 0.2f;
        _stage.Step();

        var material = renderer.Material!;
        Assert.Same(dynamic.CurrentMaterial, material);
        Assert.Equal("qv/dynamic/DynamicShader", material.Shader?.Name);
        Assert.Same(SharedMST.Instance.SHINY_GRADIENT_2, material.GetTexture("_MainTex2"));
        Assert.Equal(0.4f, material.GetFloat("_Distortion"));
        Assert.Equal(1, material.GetInt("_ShinyOn"));

        // A type with no gradient of its own falls back to the first gradient. The same material
        // object is read again, so the change is made in place.
        extension._ShinyType = 7;
        _stage.Step();
        Assert.Same(SharedMST.Instance.SHINY_GRADIENT, material.GetTexture("_MainTex2"));

        // Switching off the extension clears _ShinyOn at once, without a frame, and leaves the
        // other settings of the material, such as the brightness of 0.2, as they were.
        extension.Enabled = false;
        Assert.Equal(0, material.GetInt("_ShinyOn"));
        Assert.Equal(0.2f, material.GetFloat("_Brightness"));
        Assert.Equal(1f, material.GetFloat("_BrightnessM"));
    }

    [Fact]
    public void Every_shipped_shader_and_gradient_loads()
    {
        foreach (var name in new[]
                 {
                     "qv/ShinyReflectMultiple", "qv/ShinyReflectSingle", "qv/Highlight", "qv/anim/AdvancedRotationScale",
                     "qv/dynamic/DynamicShader", "qv/dynamic/DynamicShaderVertex", "qv/dynamic/ColorizeAdd", "qv/dynamic/BasicMask",
                     "qv/fast/Tint", "qv/fast/SpriteNone", "qv/fast/SpriteAlpha", "qv/fast/SpriteAdd", "qv/fast/NonRender",
                 })
        {
            var shader = Shader.Find(name);
            Assert.True(shader is not null, $"shader {name} is missing");
            Assert.StartsWith("#version 330", shader!.FragmentSource);
        }
        Assert.NotNull(Shader.Find("qv/dynamic/DynamicShaderVertex")!.VertexSource);
        foreach (var name in new[] { "QVGradient", "QVGradient1", "QVGradient2", "QVGradient3" })
        {
            var gradient = Resources.Load<Texture2D>(name)!;
            // The sample is the middle pixel of row 0. QVGradient2 is excused from the brightness
            // check and only has to load.
            Assert.True(gradient.GetPixel(gradient.Width / 2, 0).R > 0.5f || name == "QVGradient2", $"{name} is dark in its middle");
        }
    }

    [Fact]
    public void Running_effects_allocate_nothing_from_frame_to_frame()
    {
        var sheen = EffectStage.SheetSprite().GameObject.AddComponent<ColorOverride>();
        sheen.ShinyEffect = true;
        sheen.AutoAnimationShiny = true;
        sheen.AutoShinySpeed = 3;
        var glow = EffectStage.TextureSprite().GameObject.AddComponent<ColorOverride>();
        glow.HighlightEffect = true;
        glow.AutoAnimationHighlight = true;
        EffectStage.SheetSprite("common/bubble").GameObject.AddComponent<ShaderRotation>()._RotationSpeed = 40;
        var dynamic = EffectStage.SheetSprite().GameObject.AddComponent<DynamicMaterialShinyExtension>();
        dynamic._ShinyEnabled = true;
        new GameObject("bob").AddComponent<SinMove>();
        var strip = new GameObject("strip").AddComponent<LeftRightMove>();
        strip._DimesionX = new Vector2(10, -10);
        var sheet = EffectStage.TextureSprite();
        sheet.Material = new Material(null, "sheet");
        sheet.GameObject.AddComponent<SpriteSheetShaderUV>();
        // The warm-up second lets one-time work, such as creating materials and loading textures,
        // happen before the count begins.
        _stage.StepSeconds(1);

        // The counter covers the current thread only, so work on other threads does not disturb
        // it. Even a single small object in the two seconds of frames makes the difference
        // non-zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _stage.StepSeconds(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
