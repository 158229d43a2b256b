using Flipora.Engine.Core;

namespace Flipora.Engine.Hosting;

/// <summary>The single object found, or none with the number of candidates (0: nothing, more: ambiguous).</summary>
public readonly record struct FindResult(GameObject? Found, int Count)
{
    public string Describe(string path) => Count == 0 ? $"no object \"{path}\"" : $"{Count} objects match \"{path}\"";
}
