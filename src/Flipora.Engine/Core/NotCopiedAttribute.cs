namespace Flipora.Engine.Core;

/// <summary>A field that a copy of the object does not take over: it keeps the value its constructor gave it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
