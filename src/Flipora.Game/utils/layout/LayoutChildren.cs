using System.Numerics;
using Flipora.Engine.UI;

namespace Flipora.Game.Utils;

/// <summary>The set-up both row and column layouts share: a container's direct child rectangles in order, anchored top-left.</summary>
internal static class LayoutChildren
{
    public static List<RectTransform> AnchoredTopLeft(RectTransform container, Comparison<RectTransform> order)
    {
        var children = new List<RectTransform>();
        foreach (var child in container.Children)
        {
            if (child is RectTransform rect)
            {
                children.Add(rect);
            }
        }
        children.Sort(order);
        foreach (var child in children)
        {
            child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        }
        return children;
    }
}
