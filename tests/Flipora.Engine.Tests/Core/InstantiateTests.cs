/*
 * Checks how the engine copies game objects: which fields of a behaviour come over, where
 * references point afterwards, and how resource templates are built and copied. Holder carries a
 * field for each copying rule, and the tests fill it, call Instantiate and compare the copy with
 * the source. The engine's run-time state is reset before and after each test, so objects of one
 * test do not reach the next.
 */
using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;

namespace Flipora.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    public InstantiateTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// An asset without content: the copy must share the very same object, so identity is all that
    /// matters.
    /// </summary>
    private sealed class Sprite : IAsset
    {
    }

    /// <summary>
    /// Public fields are copied unless marked NotCopied or readonly; private ones and auto
    /// properties only when marked Copied.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Child;
        public Holder? Self;
        public GameObject? Outside;
        public List<GameObject> Items = new();
        public Transform[] Points = [];
        public int Score = 7;
        public string Label = "x";
        public Sprite? Picture;
        public List<int> Runtime = new();

        [NotCopied]
        public int Hits;

        /// <summary>
        /// The initializer runs again for the copy, which therefore ends up with an object of its
        /// own.
        /// </summary>
        public readonly object Fresh = new();

        [Copied] private int _level = 1;
        private float _timer;

        /// <summary>
        /// An auto property has no field to mark by hand, so the attribute is aimed at its hidden
        /// backing field.
        /// </summary>
        [field: Copied]
        public int Stage { get; set; }

        public int Steps { get; set; }

        public (int Level, float Timer) Private => (_level, _timer);

        public void Set(int level, float timer)
        {
            _level = level;
            _timer = timer;
        }
    }

    [Fact]
    public void A_copy_takes_marked_private_data_and_leaves_private_run_time_state_fresh()
    {
        var h = new GameObject("root").AddComponent<Holder>();
        h.Set(level: 3, timer: 2.5f);
        h.Stage = 4;
        h.Steps = 9;

        var copy = EngineObject.Instantiate(h.GameObject).GetComponent<Holder>()!;

        // The marked level comes over as 3; the timer of 2.5 does not and stands at its initial 0.
        Assert.Equal((3, 0f), copy.Private);
        Assert.Equal((4, 0), (copy.Stage, copy.Steps));
    }

    [Fact]
    public void ReferencesInsideTheCopyPointIntoTheCopyAndOutsideOnesStay()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Switched off so that the copy can be checked for the same state; Find below still has to
        // reach it.
        child.SetActive(false);
        var picture = new Sprite();
        var h = root.AddComponent<Holder>();
        h.Child = child;
        h.Self = h;
        h.Outside = outside;
        // One list holds an object inside the copied tree and one outside it: the first must be
        // swapped for its copy, the second kept.
        h.Items.Add(child);
        h.Items.Add(outside);
        h.Points = [child.Transform];
        h.Score = 42;
        h.Label = "copied";
        h.Picture = picture;
        h.Hits = 5;
        h.Runtime.Add(1);

        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;

        Assert.NotSame(h, ch);
        var copiedChild = copy.Transform.Find("child")!.GameObject;
        Assert.Same(copiedChild, ch.Child);
        Assert.Same(ch, ch.Self);
        Assert.Same(outside, ch.Outside);
        Assert.Equal([copiedChild, outside], ch.Items);
        // The list itself must be new, or adding to the copy's list would change the source's.
        Assert.NotSame(h.Items, ch.Items);
        Assert.Same(copiedChild.Transform, ch.Points[0]);
        Assert.Equal(42, ch.Score);
        Assert.Equal("copied", ch.Label);
        Assert.Same(picture, ch.Picture);
        // The source has 5, but a field marked NotCopied keeps its initial 0.
        Assert.Equal(0, ch.Hits);
        Assert.NotSame(h.Fresh, ch.Fresh);
        Assert.Equal([1], ch.Runtime);
        Assert.False(copiedChild.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Transform.LocalPosition);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheMatchingComponentOfTheCopyUnderTheParent()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var holder = child.AddComponent<Holder>();

        // The holder sits on the child, so only the child is copied; its old parent, root, stays
        // behind.
        var copy = EngineObject.Instantiate(holder, parent.Transform);

        Assert.Equal("child", copy.GameObject.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The child's local position is 0, so under a parent at 100 its world position is 100.
        Assert.Equal(100, copy.Transform.Position.X);
        FrameLoop.RunFrame(1 / 60f);
    }

    [Fact]
    public void ResourcesBuildTheTemplateOnceAndUnknownPathsGiveNone()
    {
        var builds = 0;
        Resources.Register("Prefabs/Thing", () =>
        {
            builds++;
            var go = new GameObject("Thing");
            go.AddComponent<Holder>();
            return go;
        });

        var template = Resources.Load("Prefabs/Thing")!;
        // The template is kept out of the running game; its copies below are live.
        Assert.False(template.IsLive);
        // The second Load must hand out the template already built, so the count below stays at 1.
        var a = EngineObject.Instantiate(Resources.Load("Prefabs/Thing")!);
        var b = EngineObject.Instantiate(template);

        Assert.Equal(1, builds);
        Assert.True(a.IsLive);
        Assert.NotSame(a, b);
        Assert.Null(Resources.Load("Prefabs/Missing"));
    }
}
