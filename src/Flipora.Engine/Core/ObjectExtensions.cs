namespace Flipora.Engine.Core;

public static class ObjectExtensions
{
    /// <summary>True when the reference is empty or the engine object behind it has been destroyed.</summary>
    public static bool IsNullOrDestroyed(this EngineObject? value) => value is null || value.IsDestroyed;

    /// <summary>Destroys the object only when it is present and not yet destroyed.</summary>
    public static void DestroySave(this EngineObject? obj)
    {
        if (!obj.IsNullOrDestroyed())
        {
            EngineObject.Destroy(obj);
        }
    }
}
