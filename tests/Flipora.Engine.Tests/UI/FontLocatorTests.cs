/*
 * Registers an unreadable file as the default font and checks that FontLocator.Default passes over
 * it and leaves a warning naming it in the current log.
 */
using Flipora.Engine.Core;
using Flipora.Engine.UI;

namespace Flipora.Engine.Tests.UI;

public sealed class FontLocatorTests : IDisposable
{
    /// <summary>
    /// The process id keeps test processes running at the same time from sharing the file.
    /// </summary>
    private readonly string _broken = Path.Combine(Path.GetTempPath(), $"broken-default-{Environment.ProcessId}.ttf");

    public FontLocatorTests() => Runtime.Reset();

    public void Dispose()
    {
        Log.WriteToConsole = true;
        Runtime.Reset();
        File.Delete(_broken);
    }

    [Fact]
    public void TheDefaultFontIsLookedUpAsideAndItsWarningsReachTheLogOfTheRunThatUsesIt()
    {
        File.WriteAllBytes(_broken, new byte[64]);
        var log = new List<string>();
        Log.WriteToConsole = false;
        Log.AddListener((_, m) => log.Add(m));

        FontLocator.RegisterDefault(_broken);
        // Nothing waits after this read, so the warning must be in the log by the time Default
        // returns.
        var font = FontLocator.Default;

        // The broken file is passed over for the next candidate (a system font, or at last the built-in one).
        Assert.DoesNotContain(Path.GetFileNameWithoutExtension(_broken), font.ToString(), StringComparison.Ordinal);
        Assert.Contains(log, m => m.Contains(_broken, StringComparison.Ordinal));
    }
}
