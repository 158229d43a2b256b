namespace Flipora.Engine.Signals;

/// <summary>
/// An event without payload. Listeners run synchronously in the order they were added, then the one-shot listeners,
/// which are dropped as they run. Listeners may add and remove listeners while a dispatch is under way: one added
/// then waits for the next dispatch, one removed before its turn is not called.
/// </summary>
public sealed class Signal : ISubscribable
{
    private readonly ListenerList<Action> _listeners = new();
    private readonly ListenerList<Action> _onceListeners = new();

    /// <summary>Listeners and one-shot listeners currently held.</summary>
    public int ListenerCount => _listeners.Count + _onceListeners.Count;

    /// <summary>Adds a listener; a listener held already is not added twice.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Adds a listener that is called by the next dispatch only; a one-shot listener held already is not added twice.</summary>
    public void AddOnce(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _onceListeners.Add(listener);
    }

    /// <summary>Removes the listener from both the listeners and the one-shot listeners.</summary>
    public void RemoveListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Remove(listener);
        _onceListeners.Remove(listener);
    }

    void ISubscribable.Unsubscribe(Delegate listener) => RemoveListener((Action)listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _onceListeners.Clear();
    }

    public void Dispatch()
    {
        int count = _listeners.BeginWalk();
        int onceCount = _onceListeners.BeginWalk();
        try
        {
            for (int i = 0; i < count; i++)
            {
                _listeners[i]?.Invoke();
            }

            for (int i = 0; i < onceCount; i++)
            {
                _onceListeners.Take(i)?.Invoke();
            }
        }
        finally
        {
            _listeners.EndWalk();
            _onceListeners.EndWalk();
        }
    }
}
