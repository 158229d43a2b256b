using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.UI;

/// <summary>
/// The root of an interface: a rectangle of the reference size (540 x 960) whose children are drawn in hierarchy order.
/// An overlay canvas lives in screen space: one unit is one screen pixel, (0, 0) the centre of the screen, y up; in
/// <see cref="CanvasScaleMode.Fit"/> it scales itself so the reference rectangle fits the screen. Put it at the root of the scene.
/// </summary>
public sealed class Canvas : Component
{
    [Copied] private Vector2 _referenceSize = new(540, 960);

    [field: Copied]
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    [field: Copied]
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;

    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set
        {
            _referenceSize = value;
            if (Transform is RectTransform rt)
            {
                rt.SizeDelta = value;
            }
        }
    }

    /// <summary>Overlay canvases draw in this order, lowest first; world canvases sort with the sprites.</summary>
    [field: Copied]
    public int SortingOrder { get; set; }

    [field: Copied]
    public int SortingLayer { get; set; }

    [field: Copied]
    public bool Enabled { get; set; } = true;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"canvas {Name} needs a RectTransform (GameObject.CreateWith<RectTransform>)");

    public static Vector2 OverlayToScreen(Vector2 overlay)
    {
        var size = InputState.ScreenSize;
        return new Vector2(overlay.X + size.X / 2, size.Y / 2 - overlay.Y);
    }

    /// <summary>The overlay space to screen pixels.</summary>
    public static Matrix3x2 OverlayToScreenMatrix
    {
        get
        {
            var size = InputState.ScreenSize;
            return Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(size.X / 2, size.Y / 2);
        }
    }

    /// <summary>Where this canvas's world (its root's parent space) lands on the screen.</summary>
    public Matrix3x2 WorldToScreenMatrix =>
        RenderMode == CanvasRenderMode.WorldSpace && Camera.Main is { } camera ? camera.WorldToScreenMatrix : OverlayToScreenMatrix;

    /// <summary>The scale a fitted canvas uses for the current screen.</summary>
    public float FitScale
    {
        get
        {
            var screen = InputState.ScreenSize;
            return MathF.Min(screen.X / _referenceSize.X, screen.Y / _referenceSize.Y);
        }
    }

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        UpdateLayout();
        return Vector2.Transform(canvasPoint, Transform.LocalToWorld * WorldToScreenMatrix);
    }

    /// <summary>Applies the fit for the current screen size; the drawing and the touch handling call it before they look at the canvas.</summary>
    public void UpdateLayout()
    {
        if (Transform is RectTransform rt && rt.SizeDelta != _referenceSize && rt.Parent is null)
        {
            rt.SizeDelta = _referenceSize;
        }
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay && ScaleMode == CanvasScaleMode.Fit)
        {
            var s = FitScale;
            var scale = new Vector3(s, s, 1);
            if (Transform.LocalScale != scale)
            {
                Transform.LocalScale = scale;
            }
            var z = Transform.LocalPosition.Z;
            if (Transform.LocalPosition != new Vector3(0, 0, z))
            {
                Transform.LocalPosition = new Vector3(0, 0, z);
            }
        }
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            UIEventSystem.Ensure();
            if (Transform is RectTransform rt && rt.Parent is null)
            {
                rt.SizeDelta = _referenceSize;
            }
        }
    }
}
