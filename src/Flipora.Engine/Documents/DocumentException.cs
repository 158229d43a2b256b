namespace Flipora.Engine.Documents;

/// <summary>A data document that cannot be used, naming the file, the field and the fault.</summary>
public sealed class DocumentException(string file, string field, string fault)
    : Exception($"{file}: {(field.Length == 0 ? "" : $"field \"{field}\": ")}{fault}")
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Fault { get; } = fault;
}
