namespace Flipora.Engine.Core;

/// <summary>
/// The plain services of a run (preferences, goods store, outside services, settings, the placed objects the game reaches
/// by type), kept apart from the systems the frame loop steps. A required lookup of a service nobody registered fails with
/// the service's name; only a service declared optional may be looked up with <see cref="Find{T}"/>.
/// </summary>
public sealed class ServiceContainer
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<Type, Func<object>> _standIns = new();
    private readonly HashSet<Type> _reported = new();
    private readonly HashSet<Type> _optional = new();

    // A placed service's value says whether it follows enabling: the one enabled last serves (one of several variants in play).
    private readonly Dictionary<Type, bool> _placed = new();

    /// <summary>
    /// True (tests, tools): a required service that is missing throws. False (the player's run): the miss is logged once and
    /// the service's declared do-nothing stand-in serves, so a wiring fault of an outside service never stops the game.
    /// </summary>
    public bool FailOnMissing { get; set; } = true;

    /// <summary>Registers the service under <typeparamref name="T"/>, replacing the one registered before.</summary>
    public void Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    /// <summary>Unregisters the service, unless another one took its place since.</summary>
    public void Remove<T>(T service) where T : class => Remove(typeof(T), service);

    /// <summary>Declares what serves in a player's run when <typeparamref name="T"/> was never registered.</summary>
    public void AddStandIn<T>(Func<T> standIn) where T : class => _standIns[typeof(T)] = standIn;

    /// <summary>Declares a service whose absence is by design, so that <see cref="Find{T}"/> may ask for it.</summary>
    public void DeclareOptional<T>() where T : class => _optional.Add(typeof(T));

    /// <summary>
    /// Declares a component type as a service of the scene: each one created is registered under its own type before its
    /// <c>Awake</c>, and unregistered when destroyed. With <paramref name="followsEnable"/>, the one enabled last serves.
    /// </summary>
    public void DeclarePlaced<T>(bool followsEnable = false) where T : Component => _placed[typeof(T)] = followsEnable;

    /// <summary>The registered service; a missing one is a wiring fault (see <see cref="FailOnMissing"/>).</summary>
    /// <exception cref="MissingServiceException">Nothing was registered, and no stand-in may serve.</exception>
    public T Get<T>() where T : class
    {
        if (_services.TryGetValue(typeof(T), out var service))
        {
            return (T)service;
        }
        if (FailOnMissing || !_standIns.TryGetValue(typeof(T), out var standIn))
        {
            throw new MissingServiceException(typeof(T));
        }
        if (_reported.Add(typeof(T)))
        {
            Log.Error($"{MissingServiceException.Describe(typeof(T))}; a stand-in that does nothing serves instead.");
        }
        var made = (T)standIn();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The service when one is registered: only for those declared optional.</summary>
    /// <exception cref="InvalidOperationException">The service was not declared optional: its absence is a fault, use Get.</exception>
    public T? Find<T>() where T : class
    {
        if (!_optional.Contains(typeof(T)))
        {
            throw new InvalidOperationException($"The service {typeof(T).Name} is not declared optional; a run always has it, so it is looked up with Get.");
        }
        return _services.TryGetValue(typeof(T), out var service) ? (T)service : null;
    }

    /// <summary>
    /// The service when one is registered, as a named check where its absence is expected: a declared optional service, or
    /// a run's teardown, which may come before its scene was built.
    /// </summary>
    public bool TryGet<T>(out T service) where T : class
    {
        var found = _services.TryGetValue(typeof(T), out var registered);
        service = found ? (T)registered! : null!;
        return found;
    }

    /// <summary>Forgets every service, stand-in and declaration, and the misses already reported.</summary>
    public void Clear()
    {
        _services.Clear();
        _standIns.Clear();
        _reported.Clear();
        _optional.Clear();
        _placed.Clear();
        FailOnMissing = true;
    }

    internal void Created(Component component)
    {
        if (_placed.ContainsKey(component.GetType()))
        {
            _services[component.GetType()] = component;
        }
    }

    internal void Enabled(Component component)
    {
        if (_placed.TryGetValue(component.GetType(), out var followsEnable) && followsEnable)
        {
            _services[component.GetType()] = component;
        }
    }

    internal void Destroyed(Component component)
    {
        if (_placed.ContainsKey(component.GetType()))
        {
            Remove(component.GetType(), component);
        }
    }

    private void Remove(Type type, object service)
    {
        if (_services.TryGetValue(type, out var current) && ReferenceEquals(current, service))
        {
            _services.Remove(type);
        }
    }
}
