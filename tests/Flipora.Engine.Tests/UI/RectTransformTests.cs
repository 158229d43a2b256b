/*
 * Verifies rectangle layout: how anchors, pivot, size delta and anchored position combine into a
 * rectangle and a world position. The panels hang in the middle of the fixture's canvas, so
 * expected figures can be worked out from the centre with y pointing up. Rect is measured from the
 * element's own pivot, while Position is where that pivot ends up. Values are read again after
 * each change, with no frame stepped in between.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void ChildrenFollowTheirAnchorsWhenTheParentResizes()
    {
        var panel = UIFixture.Rect("Panel", _ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var fill = UIFixture.Rect("Fill", panel, Vector2.Zero, Vector2.Zero);
        fill.SetAnchors(Vector2.Zero, Vector2.One);
        // With anchors on opposite corners, the size delta is added to the parent's size: 400 x
        // 200 becomes 380 x 180, a margin of 10 on every side.
        fill.SizeDelta = new Vector2(-20, -20);
        var corner = UIFixture.Rect("Corner", panel, new Vector2(-30, -10), new Vector2(40, 20));
        corner.SetAnchors(Vector2.One, Vector2.One);

        Assert.Equal(new Rect(-190, -90, 380, 180), fill.Rect);
        // The panel's upper right corner is (200, 100), and the offset (-30, -10) leads to (170,
        // 90). After the resize below the corner is (300, 50), which gives (270, 40).
        Assert.Equal(new Vector2(170, 90), Xy(corner.Position));

        panel.SizeDelta = new Vector2(600, 100);

        Assert.Equal(new Rect(-290, -40, 580, 80), fill.Rect);
        Assert.Equal(new Vector2(-30, -10), corner.AnchoredPosition);
        Assert.Equal(new Vector2(270, 40), Xy(corner.Position));
    }

    [Fact]
    public void PivotAndAnchorChangesKeepTheAnchoredPosition()
    {
        var panel = UIFixture.Rect("Panel", _ui.Canvas.Transform, Vector2.Zero, new Vector2(400, 200));
        var item = UIFixture.Rect("Item", panel, new Vector2(10, 20), new Vector2(100, 50));
        item.Pivot = new Vector2(0, 1);
        Assert.Equal(new Vector2(10, 20), item.AnchoredPosition);
        // The pivot is now the upper left corner, so the rectangle extends 100 to the right and 50
        // down from it.
        Assert.Equal(new Rect(0, -50, 100, 50), item.Rect);

        item.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        Assert.Equal(new Vector2(10, 20), item.AnchoredPosition);
        // The anchored position stays, so the item itself moves: the panel's upper left corner
        // (-200, 100) plus (10, 20). It now covers y from 70 to 120, which is why 100 is inside
        // and 130 is not.
        Assert.Equal(new Vector2(-190, 120), Xy(item.Position));
        Assert.True(item.ContainsWorldPoint(new Vector2(-140, 100)));
        Assert.False(item.ContainsWorldPoint(new Vector2(-140, 130)));
    }

    [Fact]
    public void CopiesKeepTheRectangleAndItsChildrenTheirAnchors()
    {
        var panel = UIFixture.Rect("Panel", _ui.Canvas.Transform, new Vector2(5, 6), new Vector2(300, 100));
        // An off-centre pivot makes the panel's centre (75, -25) in its own space, so a copy that
        // lost the pivot or misplaced the child would show.
        panel.Pivot = new Vector2(0.25f, 0.75f);
        var fill = UIFixture.Rect("Fill", panel, Vector2.Zero, Vector2.Zero);
        fill.Stretch();

        // The cast is a check too: it throws if the copy came out with a plain transform.
        var copy = (RectTransform)EngineObject.Instantiate(panel.GameObject, _ui.Canvas.Transform).Transform;

        Assert.Equal((panel.SizeDelta, panel.Pivot, panel.AnchoredPosition), (copy.SizeDelta, copy.Pivot, copy.AnchoredPosition));
        var copiedFill = (RectTransform)copy.Find("Fill")!;
        Assert.Equal(panel.Size, copiedFill.Size);
        // Each Rect is relative to its own pivot, so the child's local position is added before
        // the centres are compared.
        Assert.Equal(panel.Rect.Center, copiedFill.Rect.Center + new Vector2(copiedFill.LocalPosition.X, copiedFill.LocalPosition.Y));
        // Resizing the copy must move only its own child; the original fill keeps 300 x 100.
        copy.SizeDelta = new Vector2(100, 50);
        Assert.Equal(new Vector2(100, 50), copiedFill.Size);
        Assert.Equal(new Vector2(300, 100), fill.Size);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
