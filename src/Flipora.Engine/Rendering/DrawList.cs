/*
 * Turns the live scene into a flat array of draw commands, once per call to Build. Build walks the
 * hierarchy and gathers renderers and canvases as entries, sorts them, then emits them in three
 * steps: world entries below the over-interface layer, overlay canvases, and the remaining world
 * entries. Canvases are handed to UITraversal, which receives this list, while sprite renderers go
 * straight to AddSprite. The Add methods drop what is transparent or, for sprites and images, out
 * of view, and fill a slot taken from Next. The buffers and counters are shared by all these
 * steps, so one list can build only one frame at a time.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.UI;

namespace Flipora.Engine.Rendering;

/// <summary>
/// What a frame shows, in drawing order: the world's sprite renderers (and world-space canvases) sorted by sorting layer, sorting order and
/// hierarchy order, seen through the main camera; then the overlay canvases by their sorting order, each in hierarchy order.
/// Rebuilt every frame from the live scene into reused buffers, so building it allocates nothing once the buffers have grown.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private WorldEntry[] _world = new WorldEntry[256];
    private WorldEntry[] _overlays = new WorldEntry[8];
    /// <summary>
    /// Merge space for Sort, shared by the world and overlay sorts, which run one after the other.
    /// </summary>
    private WorldEntry[] _scratch = new WorldEntry[256];
    private int _count;
    private int _worldCount;
    private int _overlayCount;
    /// <summary>
    /// Counts entries in the order Collect meets them; it breaks ties between equal layers and
    /// orders, so it must restart at zero with each Build.
    /// </summary>
    private int _hierarchyIndex;
    private Rect _screen;

    /// <summary>
    /// A view into the reused buffer: read it before the next Build or Clear, which overwrite or
    /// empty the slots.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _count);

    /// <summary>The main camera's background, black without a camera.</summary>
    public Color ClearColor { get; private set; } = Color.Black;

    /// <summary>Sprites the camera did not see this frame.</summary>
    public int CulledCount { get; private set; }

    /// <summary>
    /// Resets the counters first, because Collect and Next append from wherever they stand.
    /// </summary>
    public void Build()
    {
        _count = 0;
        _worldCount = 0;
        _overlayCount = 0;
        _hierarchyIndex = 0;
        CulledCount = 0;
        var screenSize = InputState.ScreenSize;
        _screen = new Rect(0, 0, screenSize.X, screenSize.Y);
        var camera = Camera.Main;
        ClearColor = camera?.BackgroundColor ?? Color.Black;
        var roots = Runtime.SceneRoots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }
        // The identity is only a filler here: without a camera no world entry is emitted, while
        // overlay canvases still are.
        var toScreen = camera?.WorldToScreenMatrix ?? Matrix3x2.Identity;
        var overInterface = 0;
        if (camera is not null)
        {
            Sort(_world, _worldCount);
            // Remembers the first entry at or above the over-interface layer. With sorted layers
            // 0, 5, 100 it returns 2, and the pass after the overlays resumes there.
            overInterface = EmitWorld(toScreen, 0, OverInterfaceLayer);
        }
        Sort(_overlays, _overlayCount);
        var overlay = Canvas.OverlayToScreenMatrix;
        for (var i = 0; i < _overlayCount; i++)
        {
            UITraversal.Emit(this, _overlays[i].Canvas!, overlay);
        }
        if (camera is not null)
        {
            EmitWorld(toScreen, overInterface, int.MaxValue);
        }
        // Drop references so destroyed objects are not kept alive by the buffers.
        Array.Clear(_world, 0, _worldCount);
        Array.Clear(_overlays, 0, _overlayCount);
    }

    /// <summary>World objects on this sorting layer or above are drawn over the interface (coins flying to a balance panel).</summary>
    public const int OverInterfaceLayer = 100;

    /// <summary>Emits the sorted world entries from <paramref name="start"/> while their layer is below the limit; returns where it stopped.</summary>
    private int EmitWorld(Matrix3x2 toScreen, int start, int layerLimit)
    {
        // Stopping at the first layer that reaches the limit is right only because the entries are
        // already sorted by layer.
        var i = start;
        for (; i < _worldCount; i++)
        {
            ref var e = ref _world[i];
            if (e.Layer >= layerLimit)
            {
                break;
            }
            if (e.Renderer is { } r)
            {
                // With row vectors the left matrix applies first: local to world, then world to
                // screen.
                AddSprite(r, r.Transform.LocalToWorld * toScreen, 1f, false, default);
            }
            else if (e.Canvas is { } c)
            {
                UITraversal.Emit(this, c, toScreen);
            }
        }
        return i;
    }

    /// <summary>Forgets the commands' references (after drawing, or when the scene is thrown away).</summary>
    public void Clear()
    {
        Array.Clear(_commands, 0, _count);
        _count = 0;
    }

    /// <summary>
    /// Walks depth first, an object before its children, which gives the hierarchy order used for
    /// ties. An inactive object ends the walk for its whole subtree, so checking ActiveSelf is
    /// enough on the way down from the roots.
    /// </summary>
    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // A renderer that is disabled or has no sprite makes no entry, which is why
                // AddSprite can rely on the sprite being there.
                case SpriteRenderer { Enabled: true, Sprite: not null } r:
                    Push(ref _world, ref _worldCount, new WorldEntry(r.SortingLayer, r.SortingOrder, _hierarchyIndex++, r, null));
                    break;
                // A disabled canvas does not match, so the walk goes on into its children and
                // still finds sprite renderers there.
                case Canvas { Enabled: true } c:
                    if (c.RenderMode == CanvasRenderMode.WorldSpace)
                    {
                        Push(ref _world, ref _worldCount, new WorldEntry(c.SortingLayer, c.SortingOrder, _hierarchyIndex++, null, c));
                    }
                    else
                    {
                        // Overlays all get layer 0, so only their sorting order and then hierarchy
                        // order decide.
                        Push(ref _overlays, ref _overlayCount, new WorldEntry(0, c.SortingOrder, _hierarchyIndex++, null, c));
                    }
                    // A canvas draws its own subtree.
                    return;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject);
        }
    }

    /// <summary>
    /// Takes the array by reference because growing replaces it; doubling keeps later frames free
    /// of allocation.
    /// </summary>
    private static void Push(ref WorldEntry[] array, ref int count, WorldEntry entry)
    {
        if (count == array.Length)
        {
            Array.Resize(ref array, count * 2);
        }
        array[count++] = entry;
    }

    /// <summary>
    /// Adds one sprite command unless it is fully transparent or out of view. Only the second case
    /// raises CulledCount. The renderer must have a sprite.
    /// </summary>
    internal void AddSprite(SpriteRenderer r, Matrix3x2 toScreen, float alpha, bool hasClip, Rect clip)
    {
        var sprite = r.Sprite!;
        var color = r.Color;
        if (color.A * alpha <= 0)
        {
            return;
        }
        var local = sprite.LocalBounds;
        if (!Visible(local, toScreen, hasClip, clip))
        {
            CulledCount++;
            return;
        }
        ref var c = ref Next();
        c.Kind = DrawKind.Sprite;
        c.ToScreen = toScreen;
        c.Local = local;
        c.Sprite = sprite;
        c.Text = null;
        c.Color = color with { A = color.A * alpha };
        c.Material = r.Material;
        c.Sliced = false;
        c.FlipX = r.FlipX;
        c.FlipY = r.FlipY;
        c.HasClip = hasClip;
        c.Clip = clip;
        c.Source = r;
    }

    /// <summary>
    /// Adds a sprite or, when the image has none, a plain quad over its rectangle. Images out of
    /// view are left out without being counted in CulledCount.
    /// </summary>
    internal void AddImage(Image image, Matrix3x2 toScreen, float alpha, bool hasClip, Rect clip)
    {
        var color = image.Color * image.StateTint;
        color = color with { A = color.A * alpha };
        if (color.A <= 0)
        {
            return;
        }
        var rect = image.RectTransform.Rect;
        var sprite = image.ActiveSprite;
        if (sprite is not null && image.PreserveAspect && sprite.Size.X > 0 && sprite.Size.Y > 0)
        {
            // The smaller ratio fits the whole sprite inside the rectangle, and the result is
            // centred. A 200 x 100 sprite in a 100 x 100 rectangle gets a scale of 0.5 and covers
            // 100 x 50.
            var s = MathF.Min(rect.Width / sprite.Size.X, rect.Height / sprite.Size.Y);
            var size = sprite.Size * s;
            rect = new Rect(rect.Center.X - size.X / 2, rect.Center.Y - size.Y / 2, size.X, size.Y);
        }
        if (!Visible(rect, toScreen, hasClip, clip))
        {
            return;
        }
        ref var c = ref Next();
        c.Kind = sprite is null ? DrawKind.Quad : DrawKind.Sprite;
        c.ToScreen = toScreen;
        c.Local = rect;
        c.Sprite = sprite;
        c.Text = null;
        c.Color = color;
        c.Material = image.Material;
        // Slicing needs a sprite with a border, and gives way to PreserveAspect, which has already
        // shrunk the rectangle.
        c.Sliced = sprite is not null && image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero && !image.PreserveAspect;
        c.FlipX = false;
        c.FlipY = false;
        c.HasClip = hasClip;
        c.Clip = clip;
        c.Source = image;
    }

    /// <summary>
    /// The command carries only the state tint and group alpha; the text's own colour is tested
    /// here but not multiplied in. No bounds test is made, so a text with glyphs is added wherever
    /// it lies.
    /// </summary>
    internal void AddText(Text text, Matrix3x2 toScreen, float alpha, bool hasClip, Rect clip)
    {
        var tint = text.StateTint;
        tint = tint with { A = tint.A * alpha };
        if (tint.A <= 0 || text.Color.A <= 0 || text.Glyphs.Length == 0)
        {
            return;
        }
        ref var c = ref Next();
        c.Kind = DrawKind.Text;
        c.ToScreen = toScreen;
        c.Local = text.RectTransform.Rect;
        c.Sprite = null;
        c.Text = text;
        c.Color = tint;
        c.Material = text.Material;
        c.Sliced = false;
        c.FlipX = false;
        c.FlipY = false;
        c.HasClip = hasClip;
        c.Clip = clip;
        c.Source = text;
    }

    /// <summary>
    /// Hands out the next slot by reference. The slot may still hold an earlier frame's values, so
    /// the caller must set every field, including those it has no use for. Finish with the
    /// reference before calling again: growing moves the commands to a new array, and writes
    /// through the old reference would be lost.
    /// </summary>
    private ref DrawCommand Next()
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _count * 2);
        }
        return ref _commands[_count++];
    }

    private bool Visible(Rect local, Matrix3x2 toScreen, bool hasClip, Rect clip)
    {
        var bounds = ScreenBounds(local, toScreen);
        // A clip replaces the screen in this test; the two are not intersected.
        return bounds.Overlaps(hasClip ? clip : _screen);
    }

    /// <summary>The axis-aligned screen rectangle around a local rectangle.</summary>
    public static Rect ScreenBounds(Rect local, Matrix3x2 toScreen)
    {
        // All four corners are needed, since a rotation or the flip of y can make any of them the
        // extreme one. Turned by 90 degrees, a 2 x 1 rectangle gives bounds of 1 x 2.
        var a = Vector2.Transform(new Vector2(local.X, local.Y), toScreen);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), toScreen);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), toScreen);
        var d = Vector2.Transform(new Vector2(local.X, local.YMax), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>A merge sort into a kept buffer: the library's sorts allocate a comparison delegate per call.</summary>
    private void Sort(WorldEntry[] items, int count)
    {
        if (count < 2)
        {
            return;
        }
        if (_scratch.Length < count)
        {
            _scratch = new WorldEntry[items.Length];
        }
        var from = items;
        var to = _scratch;
        // Each pass merges neighbouring sorted runs of the given width from one buffer into the
        // other, then the buffers swap roles.
        for (var width = 1; width < count; width *= 2)
        {
            for (var lo = 0; lo < count; lo += 2 * width)
            {
                // Both ends are capped for a short last run: with 5 entries and width 4, the runs
                // are 0..4 and 4..5.
                var mid = Math.Min(lo + width, count);
                var hi = Math.Min(lo + 2 * width, count);
                int i = lo, j = mid, k = lo;
                while (i < mid && j < hi)
                {
                    // The right entry goes first only when it is strictly before the left, so
                    // equal entries would keep their order.
                    to[k++] = Before(in from[j], in from[i]) ? from[j++] : from[i++];
                }
                while (i < mid)
                {
                    to[k++] = from[i++];
                }
                while (j < hi)
                {
                    to[k++] = from[j++];
                }
            }
            (from, to) = (to, from);
        }
        // After an odd number of passes the result lies in the scratch buffer and must be copied
        // back; 5 entries take three passes (1, 2, 4).
        if (!ReferenceEquals(from, items))
        {
            Array.Copy(from, items, count);
        }
        // Releases the renderers and canvases that the merge left behind in the scratch buffer.
        Array.Clear(_scratch, 0, count);
    }

    /// <summary>
    /// Layer outranks order, and order outranks index: layer 0 with order 5 is drawn before layer 1
    /// with order 0. Indices differ within a frame, so no two entries tie.
    /// </summary>
    private static bool Before(in WorldEntry x, in WorldEntry y) =>
        x.Layer != y.Layer ? x.Layer < y.Layer : x.Order != y.Order ? x.Order < y.Order : x.Index < y.Index;

    /// <summary>
    /// Exactly one of Renderer and Canvas is set, and EmitWorld chooses its path by which one it
    /// is.
    /// </summary>
    private readonly record struct WorldEntry(int Layer, int Order, int Index, SpriteRenderer? Renderer, Canvas? Canvas);
}
