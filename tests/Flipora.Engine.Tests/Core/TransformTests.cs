/*
 * Checks how transforms combine a parent's placement with a child's, and how the object tree is
 * changed and searched. World values are worked out from local ones by scaling, rotating and then
 * translating, and setting a world position runs the same steps backwards. The runtime is reset
 * around each test because objects without a parent are listed in the shared Runtime.SceneRoots.
 */
using System.Numerics;
using Flipora.Engine.Core;

namespace Flipora.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    public TransformTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// Allows an error under 0.001, since rotating through sines and cosines leaves small rounding
    /// errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void WorldPlacementComposesRotationScaleAndTranslation()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 1);
        parent.Transform.LocalAngle = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(5, 0, 2);

        // The local (5, 0) doubles to (10, 0), turns by 90 degrees to (0, 10) and moves by (10, 0)
        // to (10, 10). Depth is 2 + 1 = 3.
        Near(new Vector3(10, 10, 3), child.Transform.Position);
        Assert.Equal(90, child.Transform.Angle, 3);

        child.Transform.Position = new Vector3(0, 0, 0);
        // Backwards: (0, 0) less (10, 0) is (-10, 0), turned by -90 degrees is (0, 10), halved is
        // (0, 5). Depth is 0 - 1 = -1.
        Near(new Vector3(0, 5, -1), child.Transform.LocalPosition);

        // The child keeps its local (0, 5, -1), so its world position must follow the parent by
        // 10.
        parent.Transform.LocalPosition = new Vector3(20, 0, 1);
        Near(new Vector3(10, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void SetParentKeepsWorldPlacementOnlyWhenAsked()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(100, 50, 0);
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(1, 1, 0);
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 0);

        a.Transform.SetParent(parent.Transform, true);
        b.Transform.SetParent(parent.Transform, false);

        Near(new Vector3(1, 1, 0), a.Transform.Position);
        // Without keeping the world placement the local (1, 1) stays and is now counted from (100,
        // 50).
        Near(new Vector3(101, 51, 0), b.Transform.Position);
        Assert.DoesNotContain(a, Runtime.SceneRoots);

        a.Transform.SetParent(null);
        Assert.Contains(a, Runtime.SceneRoots);
    }

    [Fact]
    public void SiblingOrderAndFindByNameAndPath()
    {
        var root = new GameObject("root");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var first = new GameObject("PlayButton");
        first.Transform.SetParent(panel.Transform);
        var second = new GameObject("Label");
        second.Transform.SetParent(panel.Transform);

        Assert.Same(first.Transform, root.Transform.Find("Panel/PlayButton"));
        // Find follows a path from the direct children, so a grandchild needs its parent's name in
        // front; FindDeep searches further down.
        Assert.Null(root.Transform.Find("PlayButton"));
        Assert.Same(second.Transform, root.Transform.FindDeep("Label"));

        second.Transform.SetAsFirstSibling();
        Assert.Equal(0, second.Transform.GetSiblingIndex());
        second.Transform.SetAsLastSibling();
        Assert.Equal(1, second.Transform.GetSiblingIndex());

        // The new parent lies below root, so accepting it would close the tree into a loop.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(first.Transform));
    }
}
