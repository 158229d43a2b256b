namespace Flipora.Engine.Core;

/// <summary>
/// A non-public field (or, with <c>field:</c>, an auto-property's backing field) that is data of the object, taken over by its
/// copies as public fields are. Everything else not public is run-time state and starts fresh in a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopiedAttribute : Attribute
{
}
