namespace Flipora.Engine.Core;

/// <summary>
/// A component a behaviour cannot work without. On the class: its own object carries one. On a field or property that refers
/// to objects (an object, a component, or a list of them): every object it refers to carries one; an empty reference is the
/// document's choice. Checked when a document or an object resource is built, so a missing part is named with its file and
/// field before play instead of skipping work in the middle of it.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class RequiresComponentAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
