using Flipora.Engine.Rendering;
using Raylib_cs;
using Color = Flipora.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Flipora.Desktop;

/// <summary>
/// Keeps the bottom of the picture that does not change (a table's playfield and walls, a screen's background and its tint) in one
/// texture of the window's size, drawn without blending: software GL pays for every covered pixel of every layer, and the window at
/// full HD has two million of them. The layers are baked once they have stood still for a frame and baked again when any of them changes.
/// </summary>
internal sealed class StaticLayerCache : IDisposable
{
    // Worth a texture when the layers cover more than the one full-window copy that replaces them: the copy is opaque and sampled
    // pixel for pixel, so a background that fills the window with a few layers over it already costs more than the copy.
    private const float MinCoverage = 1.0f;

    private DrawCommand[] _previous = new DrawCommand[64];
    private int _previousCount;
    private DrawCommand[] _baked = new DrawCommand[64];
    private int _bakedCount;
    private Color _bakedClear;
    private RenderTexture2D _texture;
    private int _width;
    private int _height;
    private float _scale;

    /// <summary>Commands the last frame took from the texture instead of drawing them.</summary>
    public int CachedLastFrame { get; private set; }

    /// <summary>
    /// Draws the still layers at the bottom of the list, from the texture when it holds them; returns how many commands it covered,
    /// which the caller then skips. Zero when nothing is cached: the caller clears and draws everything.
    /// </summary>
    public int Draw(ReadOnlySpan<DrawCommand> commands, Color clear, float atlasScale, SceneRenderer renderer)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var rebake = width != _width || height != _height || atlasScale != _scale || clear != _bakedClear || !Holds(commands);
        // Only a rebake asks which layers stood still since the last frame; that compares against the frame Remember replaces.
        var still = rebake ? StillPrefix(commands) : 0;
        Remember(commands);
        CachedLastFrame = 0;
        if (rebake)
        {
            _bakedCount = 0;
            if (still == 0 || Coverage(commands[..still], width, height) <= MinCoverage)
            {
                return 0;
            }
            Bake(commands[..still], clear, width, height, atlasScale, renderer);
        }
        // An opaque copy: the texture already holds the cleared window with the layers blended over it, alpha included.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0, 0, _width, -_height);
        Raylib.DrawTexturePro(_texture.Texture, source, new Rectangle(0, 0, _width, _height), default, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        CachedLastFrame = _bakedCount;
        return _bakedCount;
    }

    /// <summary>How many commands from the bottom are the same as last frame's and can be drawn ahead of time.</summary>
    private int StillPrefix(ReadOnlySpan<DrawCommand> commands)
    {
        var n = Math.Min(commands.Length, _previousCount);
        var i = 0;
        while (i < n && Cacheable(in commands[i]) && Same(in commands[i], in _previous[i]))
        {
            i++;
        }
        return i;
    }

    private void Remember(ReadOnlySpan<DrawCommand> commands)
    {
        var count = 0;
        while (count < commands.Length && Cacheable(in commands[count]))
        {
            count++;
        }
        if (_previous.Length < count)
        {
            _previous = new DrawCommand[Math.Max(count, _previous.Length * 2)];
        }
        commands[..count].CopyTo(_previous);
        _previousCount = count;
    }

    /// <summary>
    /// Whether the texture holds the bottom of this frame and no more of it could be baked: a layer just above the baked ones that
    /// has stood still since the last frame (one that moved while they were baked) is taken in by a new bake.
    /// </summary>
    private bool Holds(ReadOnlySpan<DrawCommand> commands)
    {
        if (_bakedCount == 0 || commands.Length < _bakedCount)
        {
            return false;
        }
        for (var i = 0; i < _bakedCount; i++)
        {
            if (!Same(in commands[i], in _baked[i]))
            {
                return false;
            }
        }
        var next = _bakedCount;
        return next >= commands.Length || next >= _previousCount || !Cacheable(in commands[next]) || !Same(in commands[next], in _previous[next]);
    }

    private void Bake(ReadOnlySpan<DrawCommand> commands, Color clear, int width, int height, float atlasScale, SceneRenderer renderer)
    {
        if (width != _width || height != _height)
        {
            if (_texture.Id != 0)
            {
                Raylib.UnloadRenderTexture(_texture);
            }
            _texture = ColourTarget(width, height);
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Point);
            _width = width;
            _height = height;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_texture);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(SceneRenderer.ToRl(clear));
        for (var i = 0; i < commands.Length; i++)
        {
            renderer.DrawGeometry(in commands[i]);
        }
        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();
        if (_baked.Length < commands.Length)
        {
            _baked = new DrawCommand[Math.Max(commands.Length, _baked.Length * 2)];
        }
        commands.CopyTo(_baked);
        _bakedCount = commands.Length;
        _bakedClear = clear;
        _scale = atlasScale;
    }

    /// <summary>
    /// A render target of colour alone: the picture is flat, and the depth buffer the window library adds to its render textures
    /// would be a second window-sized buffer, cleared at each bake for nothing.
    /// </summary>
    private static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        var texture = new Raylib_cs.Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D { Id = framebuffer, Texture = texture };
    }

    /// <summary>Plain quads and atlas sprites: what looks the same whenever it is drawn with the same command.</summary>
    private static bool Cacheable(in DrawCommand c) =>
        !c.HasClip && c.Material is null && (c.Kind == DrawKind.Quad || c.Kind == DrawKind.Sprite && c.Sprite?.Sheet is not null);

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Sprite, b.Sprite) && a.ToScreen == b.ToScreen && a.Local == b.Local && a.Color == b.Color
        && a.Sliced == b.Sliced && a.FlipX == b.FlipX && a.FlipY == b.FlipY;

    /// <summary>The commands' covered area in windows.</summary>
    private static float Coverage(ReadOnlySpan<DrawCommand> commands, int width, int height)
    {
        var sum = 0f;
        for (var i = 0; i < commands.Length; i++)
        {
            var m = commands[i].ToScreen;
            sum += MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) * commands[i].Local.Width * commands[i].Local.Height;
        }
        return sum / ((float)width * height);
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadRenderTexture(_texture);
        }
    }
}
