/*
 * Startup settles From, then Apply interpolates towards End and hands the result to Setter, with
 * the arithmetic supplied by static calls on TMath.
 */
namespace Flipora.Engine.Tweening;

/// <summary>Tweens a value of type <typeparamref name="T"/> from its getter's value (or a fixed start) to an end value.</summary>
internal sealed class ValueTween<T, TMath> : TweenCore
    where TMath : struct, ITweenMath<T>
{
    private readonly Stack<ValueTween<T, TMath>> _pool;

    internal ValueTween(Tweener owner, Stack<ValueTween<T, TMath>> pool)
        : base(owner)
    {
        _pool = pool;
    }

    internal Func<T>? Getter;
    internal Action<T>? Setter;
    internal T From = default!;
    internal T End = default!;
    internal bool HasFixedFrom;

    /// <summary>
    /// Only pushes the instance; resetting its state is left to Clear.
    /// </summary>
    internal override void ReturnToPool() => _pool.Push(this);

    /// <summary>
    /// Nulling the delegates releases whatever they capture, and resetting HasFixedFrom makes a
    /// later Startup read the getter again.
    /// </summary>
    internal override void Clear()
    {
        base.Clear();
        Getter = null;
        Setter = null;
        From = default!;
        End = default!;
        HasFixedFrom = false;
    }

    protected override void Startup()
    {
        // With a fixed start the getter is not called here, so it may be null; otherwise it must
        // be set.
        if (!HasFixedFrom)
        {
            From = Getter!();
        }
    }

    protected override void Apply(float eased, long increments)
    {
        T value = TMath.Lerp(From, End, eased);
        if (increments != 0)
        {
            value = TMath.AddChange(value, From, End, increments);
        }

        Setter!(value);
    }
}
