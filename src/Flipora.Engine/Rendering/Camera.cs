using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Physics;

namespace Flipora.Engine.Rendering;

/// <summary>
/// An orthographic camera centred on its object: it shows 2 x <see cref="OrthographicSize"/> world units from the bottom to the top
/// of the screen, and as much of the width as the screen's aspect gives. Screen points are pixels with y down.
/// </summary>
public sealed class Camera : Component
{
    private static readonly Func<Vector2, Vector2> MainScreenToWorld = ScreenToMainWorld;

    /// <summary>Half the height of the view in world units.</summary>
    [field: Copied]
    public float OrthographicSize { get; set; } = 480f;

    [field: Copied]
    public Color BackgroundColor { get; set; } = new(0.02f, 0.02f, 0.06f);

    [field: Copied]
    public bool Enabled { get; set; } = true;

    /// <summary>The camera the scene is drawn with: the first active one tagged "MainCamera", else the first active one.</summary>
    public static Camera? Main => FindMain();

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => InputState.ScreenSize.Y / (2f * MathF.Max(OrthographicSize, 1e-6f));

    /// <summary>The visible world rectangle.</summary>
    public Rect ViewRect
    {
        get
        {
            var screen = InputState.ScreenSize;
            var half = new Vector2(screen.X, screen.Y) / (2 * PixelsPerUnit);
            var c = Transform.Position;
            return new Rect(c.X - half.X, c.Y - half.Y, 2 * half.X, 2 * half.Y);
        }
    }

    /// <summary>World to screen pixels (y down).</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var ppu = PixelsPerUnit;
            var screen = InputState.ScreenSize;
            var p = Transform.Position;
            return Matrix3x2.CreateTranslation(-p.X, -p.Y)
                * Matrix3x2.CreateRotation(-Transform.Angle * MathF.PI / 180f)
                * Matrix3x2.CreateScale(ppu, -ppu)
                * Matrix3x2.CreateTranslation(screen.X / 2, screen.Y / 2);
        }
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => Vector2.Transform(world, WorldToScreenMatrix);

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        Matrix3x2.Invert(WorldToScreenMatrix, out var inverse);
        return Vector2.Transform(screen, inverse);
    }

    /// <summary>A screen point in the world of the main camera; without a camera the point itself.</summary>
    public static Vector2 ScreenToMainWorld(Vector2 screen) => Main is { } camera ? camera.ScreenToWorldPoint(screen) : screen;

    /// <summary>Touches on colliders go through the main camera once a camera is in the scene.</summary>
    protected internal override void OnActiveChanged(bool active)
    {
        if (active && PhysicsWorld.Current is { } world)
        {
            world.ScreenToWorld = MainScreenToWorld;
        }
    }

    private static Camera? FindMain()
    {
        Camera? first = null;
        var roots = Runtime.SceneRoots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = Search(roots[i], ref first);
            if (found is not null)
            {
                return found;
            }
        }
        return first;
    }

    private static Camera? Search(GameObject go, ref Camera? first)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }
        if (go.GetComponent<Camera>() is { Enabled: true } c)
        {
            if (go.Tag == "MainCamera")
            {
                return c;
            }
            first ??= c;
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = Search(children[i].GameObject, ref first);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
