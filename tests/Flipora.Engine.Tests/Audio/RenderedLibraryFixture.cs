using Flipora.Engine.Audio.Synthesis;

namespace Flipora.Engine.Tests.Audio;

/// <summary>The shipped presets, loaded and rendered once for all tests of a class.</summary>
public sealed class RenderedLibraryFixture
{
    public RenderedLibraryFixture()
    {
        Library = SoundLibrary.Load(AssetsFolder.Path);
        Library.RenderAll();
    }

    public SoundLibrary Library { get; }
}
