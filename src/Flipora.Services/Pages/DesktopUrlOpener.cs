using System.ComponentModel;
using System.Diagnostics;
using Flipora.Engine.Core;
using Flipora.Game.Services;

namespace Flipora.Services.Pages;

/// <summary>
/// Opens outside pages with the desktop's opener (<c>xdg-open</c> on Linux), the address passed as one argument
/// and no shell in between. Only the http and https pages named in the settings are opened; anything else is refused.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly HashSet<string> _allowed;
    private readonly Func<ProcessStartInfo, bool> _startProcess;

    /// <param name="allowedAddresses">The pages from the settings; only these are opened.</param>
    /// <param name="startProcess">Starts the opener and says whether it started; tests pass their own so nothing is launched.</param>
    public DesktopUrlOpener(IEnumerable<string> allowedAddresses, Func<ProcessStartInfo, bool>? startProcess = null)
    {
        _allowed = new HashSet<string>(allowedAddresses, StringComparer.Ordinal);
        _startProcess = startProcess ?? StartAndForget;
    }

    /// <summary>The program that hands an address to the desktop's browser.</summary>
    public static string OpenerProgram =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"Not opening \"{url}\": only http and https addresses are opened.");
            return false;
        }
        if (!_allowed.Contains(url))
        {
            Log.Warning($"Not opening {url}: it is not one of the pages in the settings.");
            return false;
        }

        var start = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            if (_startProcess(start))
            {
                return true;
            }
            Log.Warning($"{OpenerProgram} did not start for {url}.");
            return false;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Cannot open {url}: {OpenerProgram} failed to start ({e.Message}).");
            return false;
        }
    }

    /// <summary>True for an absolute http or https address with a host and nothing that would not survive as one argument.</summary>
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrEmpty(url)
        && url.Trim() == url
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    private static bool StartAndForget(ProcessStartInfo start)
    {
        // The opener hands the page over and exits; the game does not wait for it.
        using var process = Process.Start(start);
        return process is not null;
    }
}
