/*
 * Checks the order in which the engine calls a behaviour's hooks, and when enabling, parenting,
 * destroying and instantiating take effect. Recorder behaviours append "tag.Hook" to the static
 * Calls list, and the tests run frames by hand through FrameLoop.RunFrame and compare the list.
 * xUnit builds a new instance for each test, so the constructor and Dispose reset the runtime
 * around it. Calls is cleared within a test to leave out hooks that belong to its setup.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Static because the nested behaviours are created by the engine and hold no reference to the
    /// test. It therefore outlives a test instance, and the constructor must empty it.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifecycleTests()
    {
        Runtime.Reset();
        Calls.Clear();
    }

    public void Dispose() => Runtime.Reset();

    private sealed class Recorder : Behaviour
    {
        public string Tag = "";

        protected internal override void Awake() => Calls.Add($"{Tag}.Awake");

        protected internal override void OnEnable() => Calls.Add($"{Tag}.OnEnable");

        protected internal override void Start() => Calls.Add($"{Tag}.Start");

        protected internal override void Update() => Calls.Add($"{Tag}.Update");

        protected internal override void FixedUpdate() => Calls.Add($"{Tag}.FixedUpdate");

        protected internal override void ReadInput() => Calls.Add($"{Tag}.ReadInput");

        protected internal override void OnDisable() => Calls.Add($"{Tag}.OnDisable");

        protected internal override void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");
    }

    /// <summary>
    /// Overrides no hook, so it has nothing for the per-frame lists to call.
    /// </summary>
    private sealed class Idle : Behaviour
    {
    }

    private static Recorder Add(GameObject go, string tag)
    {
        // The tag is set after AddComponent, so the creation hook records an empty name: use a template instead where it matters.
        var r = go.AddComponent<Recorder>();
        r.Tag = tag;
        return r;
    }

    [Fact]
    public void CreationEnableStartAndUpdateComeInTheFrameOrder()
    {
        var go = new GameObject("a");
        Add(go, "a");
        // Awake and OnEnable run inside AddComponent, before Tag is assigned, hence the empty
        // names.
        Assert.Equal([".Awake", ".OnEnable"], Calls);
        Calls.Clear();

        // Four fixed steps a frame, to keep the list short.
        GameTime.FixedDeltaTime = 1 / 240f;
        FrameLoop.RunFrame(1 / 60f);
        Assert.Equal(["a.Start", "a.ReadInput", "a.FixedUpdate", "a.FixedUpdate", "a.FixedUpdate", "a.FixedUpdate", "a.Update"], Calls);
        Calls.Clear();

        FrameLoop.RunFrame(1 / 60f);
        Assert.DoesNotContain("a.Start", Calls);
        Assert.Equal("a.Update", Calls[^1]);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingEnablesThem()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(child, "c");
        FrameLoop.RunFrame(1 / 60f);
        Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A whole frame with the parent inactive adds nothing after the single OnDisable, so the
        // child gets no Update.
        FrameLoop.RunFrame(1 / 60f);
        Assert.Equal(["c.OnDisable"], Calls);
        Calls.Clear();

        parent.SetActive(true);
        Assert.Equal(["c.OnEnable"], Calls);
    }

    [Fact]
    public void DestroyDuringAFrameTakesEffectAtItsEndAndChildrenGoToo()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(parent, "p");
        Add(child, "c");
        FrameLoop.RunFrame(1 / 60f);
        Calls.Clear();

        // Destroy only marks the object: it still counts as alive here, and the next frame runs
        // its Update before taking it down.
        EngineObject.Destroy(parent);
        Assert.False(parent.IsNullOrDestroyed());
        FrameLoop.RunFrame(1 / 60f);

        Assert.True(parent.IsNullOrDestroyed());
        Assert.True(child.IsNullOrDestroyed());
        Assert.Contains("p.Update", Calls);
        // "OnD" matches both OnDisable and OnDestroy. The child finishes both hooks before its
        // parent begins.
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"], Calls.Where(c => c.Contains("OnD")));
        Assert.DoesNotContain(parent, Runtime.SceneRoots);

        Calls.Clear();
        FrameLoop.RunFrame(1 / 60f);
        Assert.Empty(Calls);
        // The object is already destroyed; this call must simply not throw.
        parent.DestroySave();
    }

    [Fact]
    public void ABehaviourAddedDuringUpdateStartsOnTheNextFrame()
    {
        var go = new GameObject("a");
        go.AddComponent<Spawner>();
        FrameLoop.RunFrame(1 / 60f);
        // The clone wakes within Instantiate and already bears its tag, so field values are copied
        // before Awake. Its Start waits for the next frame.
        Assert.Equal(["spawned.Awake", "spawned.OnEnable"], Calls);
        Calls.Clear();
        FrameLoop.RunFrame(1 / 60f);
        Assert.Equal("spawned.Start", Calls[0]);
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Limits the spawner to one clone, however many frames run.
        /// </summary>
        private bool _done;

        protected internal override void Update()
        {
            if (_done)
            {
                return;
            }
            _done = true;
            var template = TemplateWithRecorder("spawned");
            EngineObject.Instantiate(template);
        }
    }

    /// <summary>
    /// Builds a Recorder inside an asset build scope, where creation runs no hooks. The tag can
    /// thus be set before any hook reads it, and returning closes the scope.
    /// </summary>
    private static GameObject TemplateWithRecorder(string tag)
    {
        using (Runtime.BeginAssetBuild())
        {
            var go = new GameObject(tag);
            go.AddComponent<Recorder>().Tag = tag;
            return go;
        }
    }

    [Fact]
    public void TemplatesRunNoLifecycleAndAreNotInTheScene()
    {
        var template = TemplateWithRecorder("t");
        Assert.Empty(Calls);
        Assert.False(template.IsLive);
        Assert.DoesNotContain(template, Runtime.SceneRoots);
        FrameLoop.RunFrame(1 / 60f);
        Assert.Empty(Calls);
    }

    [Fact]
    public void DisabledBehaviourGetsNoUpdateAndIdleTypesAreNotCalledPerFrame()
    {
        var go = new GameObject("a");
        var r = Add(go, "a");
        go.AddComponent<Idle>();
        r.Enabled = false;
        FrameLoop.RunFrame(1 / 60f);
        // Start is missing because the behaviour was disabled before its first frame.
        Assert.Equal([".Awake", ".OnEnable", "a.OnDisable"], Calls);
        Assert.Equal(0, Runtime.Updates.Count);
    }
}
