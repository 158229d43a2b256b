/*
 * Checks the rules of both kinds of Signal: listeners run in the order they were added, one-shots
 * run after them and are then dropped, and listeners may be added or removed while a dispatch is
 * running. Record makes listeners that write their name to _calls, so the list shows who ran and
 * in what order; two tests sum the dispatched values instead. _calls starts empty each time,
 * because xUnit creates a new instance of the class for every test.
 */
using Flipora.Engine.Signals;

namespace Flipora.Engine.Tests.Signals;

public class SignalTests
{
    private readonly List<string> _calls = [];

    /// <summary>
    /// Each call makes a new closure, so two results for the same name are different listeners;
    /// keep the delegate in a variable to remove it later.
    /// </summary>
    private Action Record(string name) => () => _calls.Add(name);

    [Fact]
    public void Dispatch_CallsListenersInOrderThenOneShotsWhichAreDropped()
    {
        var signal = new Signal();
        signal.AddOnce(Record("once1"));
        signal.AddListener(Record("a"));
        signal.AddOnce(Record("once2"));
        signal.AddListener(Record("b"));
        Assert.Equal(4, signal.ListenerCount);

        signal.Dispatch();
        signal.Dispatch();

        // once1 was added first but still runs after a and b.
        Assert.Equal(["a", "b", "once1", "once2", "a", "b"], _calls);
        Assert.Equal(2, signal.ListenerCount);
    }

    [Fact]
    public void AddingAHeldListenerAgain_HasNoEffect()
    {
        var signal = new Signal<int>();
        int sum = 0;
        void Handler(int value) => sum += value;
        signal.AddListener(Handler);
        signal.AddListener(Handler);
        signal.AddOnce(Handler);
        signal.AddOnce(Handler);

        signal.Dispatch(5);

        // Once as a listener, once as a one-shot; separate delegate instances of one method count as the same listener.
        Assert.Equal(10, sum);
        Assert.Equal(1, signal.ListenerCount);
    }

    [Fact]
    public void RemoveListener_RemovesItAsListenerAndAsOneShot()
    {
        var signal = new Signal();
        Action a = Record("a");
        signal.AddListener(a);
        signal.AddOnce(a);
        signal.AddListener(Record("b"));

        signal.RemoveListener(a);
        // Removing a listener the signal does not hold has no effect and does not throw.
        signal.RemoveListener(Record("never added"));
        signal.Dispatch();

        Assert.Equal(["b"], _calls);
        Assert.Equal(1, signal.ListenerCount);
    }

    [Fact]
    public void ListenerAddedDuringDispatch_WaitsForTheNextDispatch()
    {
        var signal = new Signal();
        Action late = Record("late");
        Action lateOnce = Record("lateOnce");
        signal.AddListener(() =>
        {
            _calls.Add("adder");
            signal.AddListener(late);
            signal.AddOnce(lateOnce);
        });

        signal.Dispatch();
        Assert.Equal(["adder"], _calls);

        signal.Dispatch();
        // In the second dispatch both are added again while still held, so each runs just once.
        Assert.Equal(["adder", "adder", "late", "lateOnce"], _calls);
    }

    [Fact]
    public void ListenerRemovedDuringDispatch_IsNotCalledIfItHasNotRunYet()
    {
        var signal = new Signal();
        Action b = Record("b");
        Action once = Record("once");
        Action? self = null;
        self = () =>
        {
            _calls.Add("a");
            signal.RemoveListener(self!);
            signal.RemoveListener(b);
            signal.RemoveListener(once);
        };
        signal.AddListener(self);
        signal.AddListener(b);
        signal.AddListener(Record("c"));
        signal.AddOnce(once);

        signal.Dispatch();
        signal.Dispatch();

        // First dispatch: a removes itself, and b and once before those two ran, then c still
        // runs. Second dispatch: only c is left.
        Assert.Equal(["a", "c", "c"], _calls);
        Assert.Equal(1, signal.ListenerCount);
    }

    [Fact]
    public void RemoveAllListenersDuringDispatch_StopsTheRest()
    {
        var signal = new Signal();
        signal.AddListener(() =>
        {
            _calls.Add("a");
            signal.RemoveAllListeners();
        });
        signal.AddListener(Record("b"));
        signal.AddOnce(Record("once"));

        signal.Dispatch();
        signal.Dispatch();

        Assert.Equal(["a"], _calls);
        Assert.Equal(0, signal.ListenerCount);
    }

    [Fact]
    public void ReentrantDispatch_CallsAOneShotOnlyOnce()
    {
        var signal = new Signal();
        int depth = 0;
        signal.AddListener(() =>
        {
            _calls.Add($"outer{depth}");
            // depth limits the nesting to one level: the first call dispatches again, the second
            // finds depth at 1 and returns.
            if (depth++ == 0)
            {
                signal.Dispatch();
            }
        });
        signal.AddOnce(Record("once"));

        signal.Dispatch();

        // The inner dispatch and the rest of the outer one both get to the one-shots, yet once may
        // appear a single time.
        Assert.Equal(["outer0", "outer1", "once"], _calls);
        Assert.Equal(1, signal.ListenerCount);
    }

    [Fact]
    public void ThrowingListener_LeavesTheSignalUsable()
    {
        var signal = new Signal();
        Action thrower = () => throw new InvalidOperationException("boom");
        signal.AddListener(Record("a"));
        signal.AddListener(thrower);

        Assert.Throws<InvalidOperationException>(signal.Dispatch);
        signal.RemoveListener(thrower);
        signal.AddListener(Record("b"));
        signal.Dispatch();

        // a ran before the exception in the first dispatch, and the second dispatch runs a and b.
        Assert.Equal(["a", "a", "b"], _calls);
    }

    [Fact]
    public void Dispatch_AllocatesNothingInSteadyState()
    {
        var signal = new Signal<int>();
        int sum = 0;
        // The delegates are made up front, because creating one inside the loop could allocate.
        Action<int> a = v => sum += v;
        Action<int> b = v => sum -= 2 * v;
        Action<int> once = v => sum += 3 * v;
        signal.AddListener(a);
        signal.AddListener(b);
        for (int i = 0; i < 10; i++)
        {
            signal.AddOnce(once);
            signal.Dispatch(1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            signal.AddOnce(once);
            signal.Dispatch(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One dispatch adds 1 - 2 + 3 = 2, and 10 warm-up plus 1000 measured dispatches make 2020.
        Assert.Equal(2020, sum);
    }
}
