using Flipora.Desktop;
using Flipora.Engine.Core;
using Flipora.Window.Tests.Sample;

namespace Flipora.Window.Tests;

/// <summary>
/// The glyph sets a start drew are listed in the cache and rasterised ahead at the next start, while its window opens; the texts
/// look the same either way, and a damaged list is only a slower start.
/// </summary>
public sealed class StartFontsTests : IDisposable
{
    private const string ListName = "start-fonts.txt";
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-start-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_next_start_draws_the_listed_glyphs_prepared_ahead_and_its_texts_look_the_same()
    {
        var cache = Path.Combine(_folder, "cache");
        var (firstShot, firstLog) = Start("first", cache);
        var list = File.ReadAllLines(Path.Combine(cache, ListName));
        Assert.NotEmpty(list);
        Assert.All(list, line => Assert.Matches(@"^(16|24|32|48|64|96|128) /\S", line));
        Assert.Contains(firstLog, l => l.StartsWith("fonts: 0 of the ", StringComparison.Ordinal));

        var (secondShot, secondLog) = Start("second", cache);

        Assert.Contains($"fonts: {list.Length} of the {list.Length} glyph sets of the start prepared while the window opened", secondLog);
        Assert.Equal(list, File.ReadAllLines(Path.Combine(cache, ListName)));
        AssertSameTexts(firstShot, secondShot);
    }

    /// <summary>A list of lines that are no glyph sets is said and left unused; a listed file that is no font is left to the look-up.</summary>
    [Theory]
    [InlineData("97 /usr/share/fonts/a.ttf", true)]
    [InlineData("48 fonts/relative.ttf", true)]
    [InlineData("forty-eight /usr/share/fonts/a.ttf", true)]
    [InlineData("48", true)]
    [InlineData("48 {self}", false)]
    public void A_damaged_list_gives_the_same_texts(string line, bool said)
    {
        var fresh = Path.Combine(_folder, "fresh");
        var (expected, _) = Start("fresh", fresh);
        var cache = Path.Combine(_folder, "damaged");
        Directory.CreateDirectory(cache);
        var file = Path.Combine(cache, ListName);
        File.WriteAllLines(file, [line.Replace("{self}", file, StringComparison.Ordinal)]);

        var (shot, log) = Start("damaged", cache);

        Assert.Equal(said, log.Contains($"the start's font list {file}, line 1: not a size step and a font file; the list is not used"));
        Assert.Contains(log, l => l.StartsWith("fonts: 0 of the ", StringComparison.Ordinal));
        AssertSameTexts(expected, shot);
        Assert.Equal(File.ReadAllLines(Path.Combine(fresh, ListName)), File.ReadAllLines(file));
    }

    /// <summary>Runs the sample scene past the end of its start and returns its picture and what it logged.</summary>
    private (string Shot, List<string> Log) Start(string name, string cache)
    {
        var shot = Path.Combine(_folder, name + ".png");
        var lines = new List<string>();
        void Keep(LogLevel level, string line) => lines.Add(line);
        try
        {
            var exit = DesktopHost.Run(new DesktopOptions
            {
                Width = 360,
                Height = 640,
                NoVsync = true,
                Audio = false,
                // The start ends a few frames after the scene is built.
                Frames = 8,
                ScreenshotPath = shot,
                CacheDirectory = cache,
                BuildScene = () =>
                {
                    // The window's start resets the engine's log, listeners included.
                    Log.AddListener(Keep);
                    SampleScene.Build();
                },
            });
            Assert.Equal(0, exit);
        }
        finally
        {
            Log.RemoveListener(Keep);
        }
        return (shot, lines);
    }

    /// <summary>The title's band, pixel for pixel: nothing moves there, so only the glyphs could make it differ.</summary>
    private static void AssertSameTexts(string expectedPath, string actualPath)
    {
        using var expected = WindowRun.Load(expectedPath);
        using var actual = WindowRun.Load(actualPath);
        var inked = 0;
        for (var y = 0; y < 90; y++)
        {
            for (var x = 0; x < expected.Width; x++)
            {
                var (e, a) = (expected.GetPixel(x, y), actual.GetPixel(x, y));
                Assert.True(e == a, $"the title's pixel ({x}, {y}) is {a} where the start without the list drew {e}");
                inked += WindowRun.Near(e, 255, 242, 204, 60) ? 1 : 0;
            }
        }
        Assert.True(inked > 200, $"the title band holds {inked} pixels of the title's colour: no title was drawn there");
    }
}
