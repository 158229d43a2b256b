/*
 * Emit and Raycast each bring the canvas layout up to date, then recurse from the canvas object,
 * parent before children and siblings in list order. Group and mask state travels in by-value
 * parameters, so a change reaches the object's own subtree and never its siblings. Drawing passes
 * enabled graphics to the draw list as it meets them, while hit testing overwrites one shared
 * result, so the last match wins. GroupsAllowInteraction goes the other way, climbing from an
 * object to the root.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Engine.UI;

/// <summary>
/// Walks a canvas in hierarchy order with the state that its groups and masks pass down (alpha, interactable, touches, clipping),
/// for drawing and for finding what a touch hits. Both walks see the same elements in the same order, so what is drawn on top is hit first.
/// </summary>
internal static class UITraversal
{
    public static void Emit(DrawList list, Canvas canvas, Matrix3x2 worldToScreen)
    {
        canvas.UpdateLayout();
        // Starts opaque, interactable and unclipped; the default rectangle means nothing while
        // hasClip is false.
        EmitNode(list, canvas.GameObject, worldToScreen, 1f, true, false, default);
    }

    private static void EmitNode(DrawList list, GameObject go, Matrix3x2 worldToScreen, float alpha, bool interactable, bool hasClip, Rect clip)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        var components = go.Components;
        // A separate pass ahead of drawing, so a group or mask listed after an image on the same
        // object still applies to that image.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g:
                    // Nested groups multiply: 0.5 inside 0.5 draws at 0.25.
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    break;
                case RectMask { Enabled: true } m when go.Transform is RectTransform rt:
                    var bounds = DrawList.ScreenBounds(rt.Rect, rt.LocalToWorld * worldToScreen);
                    // A nested mask can only narrow the clip. The first mask replaces it, since
                    // intersecting with the default rectangle would leave nothing.
                    clip = hasClip ? clip.Intersect(bounds) : bounds;
                    hasClip = true;
                    break;
                case Selectable s:
                    s.RefreshLook(interactable);
                    break;
            }
        }
        var toScreen = go.Transform.LocalToWorld * worldToScreen;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Enabled: true } image:
                    list.AddImage(image, toScreen, alpha, hasClip, clip);
                    break;
                case Text { Enabled: true } text:
                    list.AddText(text, toScreen, alpha, hasClip, clip);
                    break;
                case SpriteRenderer { Enabled: true, Sprite: not null } r:
                    list.AddSprite(r, toScreen, alpha, hasClip, clip);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            EmitNode(list, children[i].GameObject, worldToScreen, alpha, interactable, hasClip, clip);
        }
    }

    /// <summary>The top-most graphic of the canvas that takes touches at the screen point, or none.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 screen)
    {
        canvas.UpdateLayout();
        Graphic? hit = null;
        RaycastNode(canvas.GameObject, canvas.WorldToScreenMatrix, screen, true, ref hit);
        return hit;
    }

    private static void RaycastNode(GameObject go, Matrix3x2 worldToScreen, Vector2 screen, bool blocks, ref Graphic? hit)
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
                case CanvasGroup g:
                    blocks &= g.BlocksRaycasts;
                    break;
                case RectMask { Enabled: true } when go.Transform is RectTransform rt:
                    // Testing each mask on the way down equals testing the intersection that
                    // drawing clips to. Leaving here skips this object's graphics and children but
                    // keeps a hit found earlier.
                    if (!DrawList.ScreenBounds(rt.Rect, rt.LocalToWorld * worldToScreen).Contains(screen))
                    {
                        // Nothing below a mask is hit outside it.
                        return;
                    }
                    break;
            }
        }
        if (blocks)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true, RaycastTarget: true } g && go.Transform is RectTransform rt && Contains(rt, worldToScreen, screen))
                {
                    // No early exit: a later component or a descendant is drawn over this one and
                    // must be able to replace it.
                    hit = g;
                }
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RaycastNode(children[i].GameObject, worldToScreen, screen, blocks, ref hit);
        }
    }

    private static bool Contains(RectTransform rt, Matrix3x2 worldToScreen, Vector2 screen)
    {
        // A transform scaled to zero on an axis has no inverse and covers no area, so it cannot be
        // hit.
        if (!Matrix3x2.Invert(rt.LocalToWorld * worldToScreen, out var inverse))
        {
            return false;
        }
        // Comparing in local space keeps a rotated rectangle exact, where its screen bounds would
        // be too large. With scale 2 and offset 100, screen x 180 becomes local 40, inside a range
        // of -50 to 50; 220 becomes 60, outside. Edges count as inside.
        var local = Vector2.Transform(screen, inverse);
        var r = rt.Rect;
        return local.X >= r.X && local.X <= r.XMax && local.Y >= r.Y && local.Y <= r.YMax;
    }

    /// <summary>Whether every canvas group above the object lets its buttons be used.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        // Begins at the object itself, so its own group counts too.
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false })
            {
                return false;
            }
        }
        return true;
    }
}
