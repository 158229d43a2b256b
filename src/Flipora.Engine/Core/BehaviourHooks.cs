/*
 * Finds by reflection which of the four per-frame hooks a behaviour type overrides; Of builds the
 * answer on the first request for a type and serves it from a lock-guarded dictionary afterwards.
 */
using System.Reflection;

namespace Flipora.Engine.Core;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type so idle behaviours cost nothing per frame.</summary>
internal sealed class BehaviourHooks
{
    private static readonly Dictionary<Type, BehaviourHooks> Cache = new();

    public bool Update { get; private init; }

    public bool FixedUpdate { get; private init; }

    public bool ReadInput { get; private init; }

    public bool LateUpdate { get; private init; }

    public static BehaviourHooks Of(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var hooks))
            {
                hooks = new BehaviourHooks
                {
                    Update = Overrides(type, nameof(Behaviour.Update)),
                    FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
                    ReadInput = Overrides(type, nameof(Behaviour.ReadInput)),
                    LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
                };
                Cache[type] = hooks;
            }
            return hooks;
        }
    }

    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetBaseDefinition follows the override chain to its root, so a method that merely hides
        // the hook with "new" does not count. An inherited override does: if B derives from A and
        // only A overrides Update, the declaring type seen for B is A, which gives true.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
