namespace Flipora.Engine.Audio.Synthesis;

/// <summary>A sound preset that cannot be used; the message names the file, the field and the fault.</summary>
public sealed class SoundPresetException : Exception
{
    public SoundPresetException(string file, string field, string fault)
        : base($"{file}: field \"{field}\": {fault}")
    {
        File = file;
        Field = field;
        Fault = fault;
    }

    public SoundPresetException(string file, string field, string fault, Exception inner)
        : base($"{file}: field \"{field}\": {fault}", inner)
    {
        File = file;
        Field = field;
        Fault = fault;
    }

    public string File { get; }

    /// <summary>Dotted path of the field inside the document, e.g. "layers[0].envelope.attack"; "(document)" for the whole file.</summary>
    public string Field { get; }

    public string Fault { get; }
}
