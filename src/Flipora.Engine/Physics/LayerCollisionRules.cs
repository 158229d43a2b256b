namespace Flipora.Engine.Physics;

/// <summary>Which layers collide with which: a symmetric table of bit masks, every pair colliding until told otherwise.</summary>
internal sealed class LayerCollisionRules
{
    private readonly uint[] _masks = new uint[PhysicsWorld.LayerCount];

    public LayerCollisionRules() => Array.Fill(_masks, uint.MaxValue);

    /// <summary>Counts rule changes, so a collider re-applies its filter only after one.</summary>
    public int Version { get; private set; }

    public void Ignore(int layerA, int layerB, bool ignore)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _masks[layerA] &= ~(1u << layerB);
            _masks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _masks[layerA] |= 1u << layerB;
            _masks[layerB] |= 1u << layerA;
        }
        Version++;
    }

    public bool IsIgnored(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return !Collide(layerA, layerB);
    }

    /// <summary>The layers a layer collides with, as a bit mask.</summary>
    public int MaskOf(int layer)
    {
        CheckLayer(layer);
        return (int)_masks[layer];
    }

    /// <summary>The unchecked form for layers the world already holds (0 to 31).</summary>
    public bool Collide(int layerA, int layerB) => (_masks[layerA] & (1u << layerB)) != 0;

    /// <summary>The unchecked mask for a layer the world already holds.</summary>
    public uint this[int layer] => _masks[layer];

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= PhysicsWorld.LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        }
    }
}
