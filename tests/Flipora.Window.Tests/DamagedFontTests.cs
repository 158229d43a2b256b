using System.Buffers.Binary;
using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Window.Tests.Sample;

namespace Flipora.Window.Tests;

/// <summary>A font the window's rasteriser would read past its end never reaches it: the window draws its texts with the next font.</summary>
public sealed class DamagedFontTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-damaged-font-").FullName;

    public void Dispose()
    {
        Log.WriteToConsole = true;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_font_whose_glyphs_lie_past_its_end_is_named_and_the_window_draws_with_the_next()
    {
        var system = FontLocator.Locate(null);
        Assert.True(system is not null, "this machine has no TrueType font to damage");
        var bytes = File.ReadAllBytes(system);
        // Every glyph of the copy placed 1 GB on: its index table ('loca') is the only table changed.
        var loca = TableOf(bytes, "loca");
        for (var at = loca.At; at + 4 <= loca.At + loca.Length; at += 4)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), 0x40000000);
        }
        var damaged = Path.Combine(_folder, "damaged.ttf");
        File.WriteAllBytes(damaged, bytes);
        var warnings = new List<string>();
        string? used = null;

        var exit = DesktopHost.Run(new DesktopOptions
        {
            Width = 360,
            Height = 640,
            NoVsync = true,
            Frames = 3,
            FontPath = damaged,
            CacheDirectory = Path.Combine(_folder, "cache"),
            BuildScene = () =>
            {
                // The window resets the run before it builds the scene, and the font is read at its first text.
                Log.WriteToConsole = false;
                Log.AddListener((level, message) => warnings.Add(message));
                SampleScene.Build();
            },
            AfterFrame = frame =>
            {
                used = FontLocator.Default.Path;
                return true;
            },
        });

        Assert.Equal(0, exit);
        Assert.Contains(warnings, w => w.StartsWith($"font {damaged}: table 'loca' places glyph", StringComparison.Ordinal));
        Assert.NotEqual(damaged, used);
    }

    private static (int At, int Length) TableOf(byte[] font, string tag)
    {
        var wanted = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            if (BinaryPrimitives.ReadUInt32BigEndian(record) == wanted)
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            }
        }
        throw new InvalidDataException($"the font has no '{tag}' table");
    }
}
