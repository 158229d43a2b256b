using System.Collections;
using Flipora.Engine.Physics;
using Flipora.Engine.Signals;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Core;

/// <summary>A component with the lifecycle hooks. Override only the hooks you need: the runtime calls per-frame hooks only on types that override them.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Enabled_Called;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int InputSlot = -1;
    internal int LateSlot = -1;
    internal readonly BehaviourHooks Hooks;

    // The signals this behaviour listens to until it is destroyed; made on the first subscription.
    private List<(ISubscribable Signal, Delegate Listener)>? _subscriptions;

    protected Behaviour()
    {
        Hooks = BehaviourHooks.Of(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (GameObject.IsLive && Awoken && GameObject.ActiveInHierarchy)
            {
                if (value)
                {
                    Lifecycle.Enable(this);
                }
                else
                {
                    Lifecycle.Disable(this);
                }
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && Enabled_Called;

    /// <summary>Listens to the signal until this behaviour is destroyed (or <see cref="StopListening(Signal, Action)"/>).</summary>
    protected void Listen(Signal signal, Action listener)
    {
        signal.AddListener(listener);
        Remember(signal, listener);
    }

    /// <summary>Listens to the signal until this behaviour is destroyed (or <see cref="StopListening{T}"/>).</summary>
    protected void Listen<T>(Signal<T> signal, Action<T> listener)
    {
        signal.AddListener(listener);
        Remember(signal, listener);
    }

    /// <summary>Ends a subscription of <see cref="Listen(Signal, Action)"/> before the behaviour is destroyed.</summary>
    protected void StopListening(Signal signal, Action listener) => Forget(signal, listener);

    /// <summary>Ends a subscription of <see cref="Listen{T}"/> before the behaviour is destroyed.</summary>
    protected void StopListening<T>(Signal<T> signal, Action<T> listener) => Forget(signal, listener);

    /// <summary>Takes every listener this behaviour added through <see cref="Listen(Signal, Action)"/> off its signal.</summary>
    internal void EndSubscriptions()
    {
        if (_subscriptions is null)
        {
            return;
        }
        foreach (var (signal, listener) in _subscriptions)
        {
            signal.Unsubscribe(listener);
        }
        _subscriptions.Clear();
    }

    private void Remember(ISubscribable signal, Delegate listener)
    {
        _subscriptions ??= new List<(ISubscribable, Delegate)>();
        if (!_subscriptions.Contains((signal, listener)))
        {
            _subscriptions.Add((signal, listener));
        }
    }

    private void Forget(ISubscribable signal, Delegate listener)
    {
        signal.Unsubscribe(listener);
        _subscriptions?.Remove((signal, listener));
    }

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    /// <summary>
    /// Once a frame, after the input is read and before the fixed steps: for controls whose effect the frame's own physics must
    /// already carry (the flippers, the plunger), a frame sooner than <see cref="Update"/> would.
    /// </summary>
    protected internal virtual void ReadInput() { }

    protected internal virtual void FixedUpdate() { }

    /// <summary>Once a frame after every Update, routine and tween: for what follows where the others moved to (a camera, a label on a ball).</summary>
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }

    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }

    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>A touch or mouse press began on this object's collider.</summary>
    protected internal virtual void OnPointerDown() { }

    /// <summary>The touch that began on this object's collider ended, wherever it is now.</summary>
    protected internal virtual void OnPointerUp() { }

    /// <summary>Runs the routine up to its first wait now, then resumes it every frame its wait is over.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllCoroutines() => Runtime.Routines.StopAll(this);

    internal void SetEnabledSilently(bool value) => _enabled = value;
}
