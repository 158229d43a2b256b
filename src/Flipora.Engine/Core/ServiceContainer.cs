namespace Flipora.Engine.Core;

/// <summary>
/// The plain services of a run (preferences, goods store, outside services, settings, the placed objects the game reaches
/// by type), kept apart from the systems the frame loop steps. A required lookup of a service nobody registered fails with
/// the service's name; an optional one says so at the call.
/// </summary>
public sealed class ServiceContainer
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<Type, Func<object>> _standIns = new();
    private readonly HashSet<Type> _reported = new();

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
    public void Remove<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, service))
        {
            _services.Remove(typeof(T));
        }
    }

    /// <summary>Declares what serves in a player's run when <typeparamref name="T"/> was never registered.</summary>
    public void AddStandIn<T>(Func<T> standIn) where T : class => _standIns[typeof(T)] = standIn;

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

    /// <summary>The service when one is registered: for those that may be absent by design.</summary>
    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Forgets every service and stand-in, and the misses already reported.</summary>
    public void Clear()
    {
        _services.Clear();
        _standIns.Clear();
        _reported.Clear();
        FailOnMissing = true;
    }
}
