namespace Flipora.Engine.Tweening;

/// <summary>Turns an angle in degrees to an end angle the shortest way round (350 to 10 goes up by 20).</summary>
internal sealed class AngleTween : TweenCore
{
    private readonly Stack<AngleTween> _pool;
    private float _from;
    private float _change;

    internal AngleTween(Tweener owner, Stack<AngleTween> pool)
        : base(owner)
    {
        _pool = pool;
    }

    internal Func<float>? Getter;
    internal Action<float>? Setter;
    internal float End;

    /// <summary>The signed turn from <paramref name="from"/> to <paramref name="to"/> in (-180, 180].</summary>
    internal static float ShortestTurn(float from, float to)
    {
        float turn = (to - from) % 360f;
        if (turn > 180f)
        {
            turn -= 360f;
        }
        else if (turn <= -180f)
        {
            turn += 360f;
        }

        return turn;
    }

    internal override void ReturnToPool() => _pool.Push(this);

    internal override void Clear()
    {
        base.Clear();
        Getter = null;
        Setter = null;
        End = 0f;
        _from = 0f;
        _change = 0f;
    }

    protected override void Startup()
    {
        _from = Getter!();
        _change = ShortestTurn(_from, End);
    }

    protected override void Apply(float eased, long increments)
    {
        // Arriving, the angle is the one asked for rather than an equivalent one a turn away.
        if (eased == 1f && increments == 0)
        {
            Setter!(End);
            return;
        }

        Setter!(_from + _change * (eased + increments));
    }
}
