/*
 * Turns the engine's draw list into raylib quads, one frame per Draw call. Draw settles the atlas
 * scale, builds the list, lets the still-layer cache paint the leading commands, and sends the
 * rest through DrawOne, which sets clip and material before DrawGeometry cuts the shape into calls
 * of Quad. Quads only queue up in raylib's batch and take the shader, blending and scissor in
 * force when the batch is sent, so state changes have to flush first. The clip and active-material
 * fields mirror that state between commands and are reset at the end of a frame. Atlases and
 * textures are made on first use and kept on the GPU, so the raylib window must be open from the
 * first draw until Dispose.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Raylib_cs;
using Color = Flipora.Engine.Rendering.Color;
using EngineShader = Flipora.Engine.Rendering.Shader;
using Material = Flipora.Engine.Rendering.Material;
using EngineTexture = Flipora.Engine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Flipora.Desktop;

/// <summary>
/// Draws the engine's draw list with raylib's batched quads: a texture change or a material of other settings starts a new batch, so sprites of one
/// atlas go out together. Sprite sheets are rasterised at the window's scale when first drawn and again after a large resize.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly DrawList _list = new();
    private readonly Dictionary<SpriteSheet, SpriteAtlas> _atlases = new();
    /// <summary>
    /// Version is that of the pixels last sent to the GPU; TextureOf compares it with the texture's
    /// own to see whether they must be sent again.
    /// </summary>
    private readonly Dictionary<EngineTexture, (RlTexture Texture, int Version)> _textures = new();
    private readonly FontCache _fonts;
    private readonly ShaderCache _shaders = new();
    private readonly StaticLayerCache _static = new();
    private readonly int _maxTextureSize;
    private readonly AtlasCache? _cache;
    private readonly AtlasPrefetch? _prefetch;
    /// <summary>
    /// Mirrors the scissor state set in raylib, so SetClip can skip calls that change nothing;
    /// setting a scissor elsewhere without restoring it would make this stale.
    /// </summary>
    private bool _clipOn;
    private Rect _clip;
    /// <summary>
    /// The material whose shader mode is open, or null while quads go out with the default shader.
    /// </summary>
    private Material? _active;
    private bool _activeBlended;

    /// <summary>The material property that shows only a window of a sprite's picture.</summary>
    public const string TextureWindow = "_MainTex_ST";

    public SceneRenderer(AtlasCache? cache = null, int maxTextureSize = DefaultMaxTextureSize, AtlasPrefetch? prefetch = null, FontPrefetch? fonts = null)
    {
        _fonts = new FontCache(fonts);
        _cache = cache;
        _maxTextureSize = maxTextureSize;
        _prefetch = prefetch;
    }

    public const int DefaultMaxTextureSize = 4096;

    /// <summary>The atlas scale of a window of the height in pixels.</summary>
    public static float ScaleFor(float height) => Math.Clamp(height / 960f, 0.25f, 4f);

    /// <summary>Pixels per sprite unit the atlases are drawn at: the screen against the 960-unit reference height.</summary>
    public float AtlasScale { get; private set; }

    public DrawList DrawList => _list;

    /// <summary>Draw commands of the last frame.</summary>
    public int CommandsLastFrame { get; private set; }

    /// <summary>Draw commands of the last frame copied from the cached still layers.</summary>
    public int CachedLastFrame => _static.CachedLastFrame;

    /// <summary>Rasterises a sheet now rather than at its first draw.</summary>
    public void Preload(SpriteSheet sheet)
    {
        // AtlasOf builds at AtlasScale, which is still zero if no frame has been drawn, so the
        // scale has to be settled first.
        UpdateAtlasScale();
        AtlasOf(sheet);
    }

    public void Draw()
    {
        UpdateAtlasScale();
        _list.Build();
        // A matrix that mirrors a sprite reverses the winding of its corners, and culling would
        // then drop the quad.
        Rlgl.DisableBackfaceCulling();
        var commands = _list.Commands;
        CommandsLastFrame = commands.Length;
        // Returns the index of the first command still to be drawn. Anything above zero means the
        // cache has already painted the target, so clearing after it would wipe out those layers;
        // only at zero is the background cleared here.
        var first = _static.Draw(commands, _list.ClearColor, AtlasScale, this);
        if (first == 0)
        {
            Raylib.ClearBackground(ToRl(_list.ClearColor));
        }
        for (var i = first; i < commands.Length; i++)
        {
            DrawOne(in commands[i]);
        }
        // The last material batch is still queued at this point; it is sent and the scissor taken
        // off so that neither leaks into whatever is drawn next or into the next frame.
        EndMaterial();
        SetClip(false, default);
        _list.Clear();
    }

    private void DrawOne(in DrawCommand c)
    {
        // Comes before the material test because the clip applies to plain and shaded commands
        // alike. A changed clip makes raylib send the queued quads first, so they keep the scissor
        // they were queued under.
        SetClip(c.HasClip, c.Clip);
        var material = c.Material;
        // A material without a shader, or whose shader has no valid entry, falls through to the
        // default shader instead of being left out.
        if (material?.Shader is { } shader && _shaders.Get(shader) is { Valid: true } entry)
        {
            // Neighbours with the same shader and the same settings go out in one batch.
            if (_active is null || !SameSettings(_active, material))
            {
                EndMaterial();
                // EndMaterial returns early when no material was open, so this sends the plain
                // quads queued so far; otherwise they could be drawn with the new shader.
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginShaderMode(entry.Shader);
                ApplyProperties(entry, material);
                _activeBlended = BeginBlend(shader, material);
                _active = material;
            }
            DrawGeometry(in c);
            return;
        }
        EndMaterial();
        DrawGeometry(in c);
    }

    /// <summary>Draws what the open material batch holds and goes back to the default shader and blending.</summary>
    private void EndMaterial()
    {
        if (_active is null)
        {
            return;
        }
        // Must precede the two calls below: the queued quads still need this material's blending
        // and shader.
        Rlgl.DrawRenderBatchActive();
        if (_activeBlended)
        {
            Raylib.EndBlendMode();
        }
        Raylib.EndShaderMode();
        _active = null;
        _activeBlended = false;
    }

    private static bool SameSettings(Material a, Material b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        // Properties are compared by index, so equal settings listed in another order count as
        // different. That costs an extra batch but never a wrong picture.
        if (!ReferenceEquals(a.Shader, b.Shader) || a.PropertyCount != b.PropertyCount)
        {
            return false;
        }
        for (var i = 0; i < a.PropertyCount; i++)
        {
            if (a.GetProperty(i) != b.GetProperty(i))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Draws one command's shape with whatever material is current.</summary>
    internal void DrawGeometry(in DrawCommand c)
    {
        switch (c.Kind)
        {
            case DrawKind.Quad:
                // The default texture is a single white pixel, so the quad shows the plain command
                // colour.
                Quad(Rlgl.GetTextureIdDefault(), c.ToScreen, c.Local, 0, 0, 1, 1, c.Color);
                break;
            case DrawKind.Sprite:
                DrawSprite(in c);
                break;
            case DrawKind.Text:
                DrawText(in c);
                break;
        }
    }

    private void DrawSprite(in DrawCommand c)
    {
        var sprite = c.Sprite!;
        RlTexture texture;
        Rectangle src;
        if (sprite.Sheet is { } sheet)
        {
            if (!AtlasOf(sheet).TryGet(sprite, out texture, out src))
            {
                return;
            }
        }
        else if (sprite.Texture is { } t)
        {
            texture = TextureOf(t);
            var r = sprite.TextureRect;
            src = new Rectangle(r.X, r.Y, r.Width, r.Height);
        }
        else
        {
            return;
        }
        // Turns the pixel rectangle into fractions of the texture: X 64 and width 32 in a texture
        // 256 wide give u0 = 0.25 and u1 = 0.375.
        var u0 = src.X / texture.Width;
        var v0 = src.Y / texture.Height;
        var u1 = (src.X + src.Width) / texture.Width;
        var v1 = (src.Y + src.Height) / texture.Height;
        if (c.Material is { } m && m.HasProperty(TextureWindow))
        {
            // A window into the picture (a sprite-sheet frame): scale in xy, offset in zw, v counted from the bottom.
            var w = m.GetVector(TextureWindow);
            // With the full picture (0 to 1) and a window of scale (0.25, 0.5) and offset (0.5,
            // 0), u runs from 0.5 to 0.75 and v from 0.5 to 1, the lower half. Both tuples read
            // the old u0 and v0 before assigning.
            var du = u1 - u0;
            var dv = v1 - v0;
            (u0, u1) = (u0 + w.Z * du, u0 + (w.Z + w.X) * du);
            (v0, v1) = (v0 + (1 - w.W - w.Y) * dv, v0 + (1 - w.W) * dv);
        }
        if (c.Sliced)
        {
            Sliced(texture.Id, c.ToScreen, c.Local, sprite, u0, v0, u1, v1, c.Color);
            return;
        }
        // Flipping swaps texture coordinates and leaves the corners alone, so the sprite keeps its
        // place and the matrix stays untouched.
        if (c.FlipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (c.FlipY)
        {
            (v0, v1) = (v1, v0);
        }
        Quad(texture.Id, c.ToScreen, c.Local, u0, v0, u1, v1, c.Color);
    }

    private void DrawText(in DrawCommand c)
    {
        var text = c.Text!;
        var glyphs = text.Glyphs;
        if (glyphs.Length == 0)
        {
            return;
        }
        var font = text.ResolvedFont;
        var m = c.ToScreen;
        // Length of the longer transformed axis, which rotation does not alter. A matrix scaling
        // by 2 turns size 24 into a request for 48 pixels, so glyphs are rasterised near the size
        // they cover on screen.
        var screenScale = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        // One font entry serves the whole text, chosen by the first glyph's size; glyphs of other
        // sizes are scaled from it by k below.
        var entry = _fonts.Get(font, glyphs[0].Size * screenScale);
        var rl = entry.Font;
        var texture = rl.Texture;
        float pad = rl.GlyphPadding;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            var index = Raylib.GetGlyphIndex(rl, g.Codepoint);
            var rec = rl.Recs[index];
            var info = rl.Glyphs[index];
            // Local units per rasterised pixel: size 24 from a 48-pixel em gives 0.5.
            var k = g.Size / entry.EmPixels;
            var left = g.Origin.X + (info.OffsetX - pad) * k;
            // OffsetY runs down from the top of the line while local y runs up from the baseline,
            // hence the subtraction. Ascent 40, offset 10, padding 4 and k 0.5 put the top 17
            // above the origin.
            var top = g.Origin.Y + (entry.AscentPixels - info.OffsetY + pad) * k;
            var w = (rec.Width + 2 * pad) * k;
            var h = (rec.Height + 2 * pad) * k;
            var local = new Rect(left, top - h, w, h);
            // The texture rectangle grows by the same padding as the quad; changing only one of
            // them would stretch the glyph.
            var u0 = (rec.X - pad) / texture.Width;
            var v0 = (rec.Y - pad) / texture.Height;
            var u1 = (rec.X + rec.Width + pad) / texture.Width;
            var v1 = (rec.Y + rec.Height + pad) / texture.Height;
            Quad(texture.Id, m, local, u0, v0, u1, v1, g.Color * c.Color);
        }
    }

    /// <summary>Nine quads: the border margins keep their size (shrunk together when the rectangle is smaller than both margins).</summary>
    private static void Sliced(uint textureId, Matrix3x2 m, Rect local, Sprite sprite, float u0, float v0, float u1, float v1, Color color)
    {
        var b = sprite.Border;
        var size = sprite.Size;
        // Borders are left, bottom, right, top in X, Y, Z, W. A width of 30 with margins of 20 and
        // 20 gives 0.75, so each shrinks to 15 and the middle column vanishes. The small floor
        // avoids dividing by zero when there is no border.
        var fx = MathF.Min(1, local.Width / MathF.Max(1e-3f, b.X + b.Z));
        var fy = MathF.Min(1, local.Height / MathF.Max(1e-3f, b.Y + b.W));
        Span<float> xs = [local.X, local.X + b.X * fx, local.XMax - b.Z * fx, local.XMax];
        Span<float> ys = [local.Y, local.Y + b.Y * fy, local.YMax - b.W * fy, local.YMax];
        var du = u1 - u0;
        var dv = v1 - v0;
        // Texture margins are not shrunk by fx: a border of 20 on a sprite 100 wide always covers
        // 0.2 of its span, squeezed into the narrower quad.
        Span<float> us = [u0, u0 + du * b.X / size.X, u1 - du * b.Z / size.X, u1];
        // Texture rows run down: the bottom of the rectangle is v1.
        Span<float> vs = [v1, v1 - dv * b.Y / size.Y, v0 + dv * b.W / size.Y, v0];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var rect = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                // Columns or rows without extent occur when a border is zero or the margins meet.
                if (rect.Width <= 0 || rect.Height <= 0)
                {
                    continue;
                }
                // ys rises while vs falls, so the upper edge of a row takes vs[row + 1].
                Quad(textureId, m, rect, us[col], vs[row + 1], us[col + 1], vs[row], color);
            }
        }
    }

    /// <summary>One textured quad: the local rectangle's corners through the matrix, v0 at the rectangle's top.</summary>
    private static void Quad(uint textureId, Matrix3x2 m, Rect local, float u0, float v0, float u1, float v1, Color color)
    {
        var tl = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var bl = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var br = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        var tr = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        // Sends the batch now if four more vertices would not fit, so a quad is never split
        // between two batches.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A));
        Rlgl.Normal3f(0, 0, 1);
        // Each vertex takes the colour and texture coordinate set last, so TexCoord2f has to come
        // before its Vertex2f.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    private void SetClip(bool on, Rect clip)
    {
        // While clipping is off the rectangle is not compared, since it has no effect.
        if (on == _clipOn && (!on || clip == _clip))
        {
            return;
        }
        if (_clipOn)
        {
            Raylib.EndScissorMode();
        }
        _clipOn = on;
        _clip = clip;
        if (on)
        {
            // Rounds outwards so partly covered pixels stay visible: 10.4 to 20.2 becomes x = 10
            // and width 21 - 10 = 11. An inverted rectangle gets size zero and hides everything.
            var x = (int)MathF.Floor(clip.X);
            var y = (int)MathF.Floor(clip.Y);
            Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y));
        }
    }

    private void ApplyProperties(ShaderCache.Entry entry, Material material)
    {
        // Raylib's batch has four texture units and the first holds the quad's own texture, so at
        // most three material textures are bound; further ones match no case and are skipped.
        var slot = 1;
        for (var i = 0; i < material.PropertyCount; i++)
        {
            var p = material.GetProperty(i);
            var location = entry.Location(p.Name);
            // A negative location means the shader has no such uniform.
            if (location < 0)
            {
                continue;
            }
            var v = p.Value;
            switch (p.Type)
            {
                case MaterialPropertyType.Float:
                    Raylib.SetShaderValue(entry.Shader, location, &v.X, ShaderUniformDataType.Float);
                    break;
                case MaterialPropertyType.Int:
                    var n = (int)v.X;
                    Raylib.SetShaderValue(entry.Shader, location, &n, ShaderUniformDataType.Int);
                    break;
                case MaterialPropertyType.Vector:
                case MaterialPropertyType.Color:
                    Raylib.SetShaderValue(entry.Shader, location, &v, ShaderUniformDataType.Vec4);
                    break;
                case MaterialPropertyType.Texture when p.Texture is { } t && slot < 4:
                    Raylib.SetShaderValueTexture(entry.Shader, location, TextureOf(t));
                    slot++;
                    break;
            }
        }
        // Seconds since the window was opened, read once as a batch starts, so all quads of that
        // batch share one time.
        var time = (float)Raylib.GetTime();
        var timeLocation = entry.Location("_Time");
        if (timeLocation >= 0)
        {
            Raylib.SetShaderValue(entry.Shader, timeLocation, &time, ShaderUniformDataType.Float);
        }
    }

    private static bool BeginBlend(EngineShader shader, Material material)
    {
        // Blending changes only if the shader names both factor properties and the material has
        // both. The result tells EndMaterial whether there is a blend mode to end.
        if (shader.BlendSourceProperty is not { } srcName || shader.BlendDestinationProperty is not { } dstName
            || !material.HasProperty(srcName) || !material.HasProperty(dstName))
        {
            return false;
        }
        var src = ShaderCache.GlFactor((BlendFactor)material.GetInt(srcName));
        var dst = ShaderCache.GlFactor((BlendFactor)material.GetInt(dstName));
        // The factors go first because the custom mode takes them up when it begins.
        Rlgl.SetBlendFactors(src, dst, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        return true;
    }

    private SpriteAtlas AtlasOf(SpriteSheet sheet)
    {
        // An atlas stays in use while its scale is within a quarter of the wanted one. Built at
        // 1.125 and wanted at 1.5 the ratio is 0.75, just outside, so it is replaced.
        if (_atlases.TryGetValue(sheet, out var atlas) && Math.Abs(atlas.Scale / AtlasScale - 1) < 0.25f)
        {
            return atlas;
        }
        // The old pages are released before the new ones are made, so a resize does not hold both
        // in memory.
        atlas?.Dispose();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // Null when there is no prefetch or it has nothing to hand over for this sheet; the atlas
        // is then built on the spot, with the disk-independent arguments and cache passed along.
        var prepared = _prefetch?.Take(sheet, AtlasScale, _maxTextureSize);
        atlas = prepared is not null ? SpriteAtlas.FromLayout(sheet, prepared) : SpriteAtlas.Build(sheet, AtlasScale, _maxTextureSize, _cache);
        Log.Info($"sprites {sheet.Name}: {sheet.Sprites.Count} ready at {AtlasScale:0.##} px/unit into {atlas.PageCount} atlas page(s) in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms{(prepared is not null ? " (prepared while the window opened)" : "")}");
        _atlases[sheet] = atlas;
        return atlas;
    }

    private RlTexture TextureOf(EngineTexture t)
    {
        if (_textures.TryGetValue(t, out var cached))
        {
            if (cached.Version == t.Version)
            {
                return cached.Texture;
            }
            fixed (byte* p = t.Pixels)
            {
                // Overwrites the GPU texture in place and reads as many pixels as its first upload
                // had, so a texture's size must not change between versions.
                Raylib.UpdateTexture(cached.Texture, p);
            }
            _textures[t] = (cached.Texture, t.Version);
            return cached.Texture;
        }
        var texture = SpriteAtlas.Upload(t.Pixels, t.Width, t.Height);
        // Wrap and filter are read only at the first upload; a later version renews the pixels
        // alone.
        Raylib.SetTextureWrap(texture, t.Wrap == Flipora.Engine.Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _textures[t] = (texture, t.Version);
        return texture;
    }

    private void UpdateAtlasScale()
    {
        var scale = ScaleFor(InputState.ScreenSize.Y);
        // Zero means no scale has been chosen yet. After that small resizes are ignored so atlases
        // are not redrawn at every step of a window drag: from height 960 (scale 1), 1100 gives
        // 1.15 and changes nothing, while 1200 gives 1.25 and is taken over.
        if (AtlasScale == 0 || Math.Abs(scale / AtlasScale - 1) >= 0.25f)
        {
            AtlasScale = scale;
        }
    }

    internal static RlColor ToRl(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>
    /// Has to run while the window is still open, since unloading needs its graphics context. The
    /// atlas cache and prefetch came from the caller and are left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            atlas.Dispose();
        }
        _atlases.Clear();
        foreach (var (texture, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        _textures.Clear();
        _fonts.Dispose();
        _static.Dispose();
        _shaders.Dispose();
    }
}
