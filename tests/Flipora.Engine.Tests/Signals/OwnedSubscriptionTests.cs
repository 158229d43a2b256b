/*
 * Checks that subscriptions a behaviour makes through Listen end with the behaviour, or earlier
 * through StopListening. Listener subscribes to two signals and adds up what it receives; the
 * tests dispatch around the end of the subscription and compare these sums and the signals'
 * listener counts. Ping and Score must be set before Subscribe is called.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Signals;

namespace Flipora.Engine.Tests.Signals;

public sealed class OwnedSubscriptionTests : IDisposable
{
    public OwnedSubscriptionTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    private sealed class Listener : Behaviour
    {
        public Signal? Ping;
        public Signal<int>? Score;
        public int Pings;
        public int Total;

        public void Subscribe()
        {
            Listen(Ping!, OnPing);
            Listen(Score!, OnScore);
        }

        public void Unsubscribe() => StopListening(Ping!, OnPing);

        private void OnPing() => Pings++;

        private void OnScore(int value) => Total += value;
    }

    [Fact]
    public void A_behaviours_listeners_leave_their_signals_when_it_is_destroyed()
    {
        var ping = new Signal();
        var score = new Signal<int>();
        var listener = new GameObject("listener").AddComponent<Listener>();
        listener.Ping = ping;
        listener.Score = score;
        listener.Subscribe();
        ping.Dispatch();
        score.Dispatch(5);

        EngineObject.Destroy(listener.GameObject);
        // A step runs after Destroy and before the second dispatch, so the removal is required
        // only by then.
        new HeadlessHost().Step();
        ping.Dispatch();
        score.Dispatch(5);

        // Only the first round counts; if the listeners had stayed, the sums would be 2 and 10.
        Assert.Equal((1, 5), (listener.Pings, listener.Total));
        Assert.Equal((0, 0), (ping.ListenerCount, score.ListenerCount));
    }

    [Fact]
    public void A_subscription_ended_early_stays_ended()
    {
        var ping = new Signal();
        var listener = new GameObject("listener").AddComponent<Listener>();
        listener.Ping = ping;
        listener.Score = new Signal<int>();
        listener.Subscribe();
        listener.Unsubscribe();

        ping.Dispatch();

        Assert.Equal(0, listener.Pings);
        Assert.Equal(0, ping.ListenerCount);
    }
}
