using System.Numerics;

namespace Flipora.Engine.Core;

/// <summary>Base of everything the runtime owns: game objects and their components.</summary>
public abstract class EngineObject
{
    internal bool DestroyQueued;

    /// <summary>True once the end-of-frame flush has destroyed this object.</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }
        obj.DestroyQueued = true;
        Runtime.QueueDestroy(obj);
    }

    /// <summary>Copies an object (with its children and components) into the scene; references inside the copy point into the copy.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        var sourceObject = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"cannot instantiate {original.GetType().Name}", nameof(original)),
        };
        var copy = ObjectCloner.Clone(sourceObject, parent, worldPositionStays);
        return original switch
        {
            GameObject => (T)(EngineObject)copy,
            Component c => (T)(EngineObject)ObjectCloner.FindMatchingComponent(sourceObject, copy, c),
            _ => throw new InvalidOperationException(),
        };
    }

    public static T Instantiate<T>(T original, Vector3 position, float angle, Transform? parent = null) where T : EngineObject
    {
        var result = Instantiate(original, parent, false);
        var t = result is GameObject g ? g.Transform : ((Component)(EngineObject)result).Transform;
        t.Position = position;
        t.Angle = angle;
        return result;
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}
