/*
 * Compiles each engine shader the first time it is asked for and keeps the result, failed ones
 * included, until the cache is disposed. Get returns an Entry, which in turn looks up uniform
 * locations on demand and remembers them. Compiling, looking up and unloading all go through
 * raylib, so they need its graphics context to be alive. GlFactor stands apart and holds no state:
 * it maps the engine's blend factors to the numbers OpenGL expects.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Raylib_cs;
using EngineShader = Flipora.Engine.Rendering.Shader;
using RlShader = Raylib_cs.Shader;

namespace Flipora.Desktop;

/// <summary>Compiled programs for the engine's shaders, with their uniform locations by property name.</summary>
internal sealed class ShaderCache : IDisposable
{
    private readonly Dictionary<EngineShader, Entry> _entries = new();

    public sealed class Entry(RlShader shader, bool valid)
    {
        public RlShader Shader { get; } = shader;

        public bool Valid { get; } = valid;

        public Dictionary<string, int> Locations { get; } = new(StringComparer.Ordinal);

        public int Location(string name)
        {
            if (!Locations.TryGetValue(name, out var location))
            {
                location = Raylib.GetShaderLocation(Shader, name);
                // A name the shader does not have gives -1, which is stored too, so the driver is
                // asked once per name.
                Locations[name] = location;
            }
            return location;
        }
    }

    /// <summary>The compiled shader; one that does not compile is logged by name once and drawn with the default shader.</summary>
    public Entry Get(EngineShader shader)
    {
        if (_entries.TryGetValue(shader, out var entry))
        {
            return entry;
        }
        var compiled = Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        // When compilation fails raylib may hand back its own default shader instead of id 0, so
        // both count as failure.
        var valid = compiled.Id != 0 && compiled.Id != Rlgl.GetShaderIdDefault();
        if (!valid)
        {
            Log.Error($"shader {shader.Name} does not compile; drawing with the default shader");
        }
        entry = new Entry(compiled, valid);
        _entries[shader] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            // An invalid entry may hold raylib's shared default shader, which other drawing still
            // uses and which must not be unloaded here.
            if (entry.Valid)
            {
                Raylib.UnloadShader(entry.Shader);
            }
        }
        _entries.Clear();
    }

    /// <summary>The GL blend factor for the conventional number.</summary>
    public static int GlFactor(BlendFactor factor) => factor switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        BlendFactor.SrcAlphaSaturate => 0x0308,
        _ => 1,
    };
}
