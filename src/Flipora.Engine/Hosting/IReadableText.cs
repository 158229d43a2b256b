namespace Flipora.Engine.Hosting;

/// <summary>A component that shows a text the automation driver can read.</summary>
public interface IReadableText
{
    string Value { get; }
}
