using System.Diagnostics;
using Flipora.Engine.Core;

namespace Flipora.Engine.UI;

/// <summary>Finds the interface font at run time: a configured file, then fontconfig, then well-known paths, then the built-in font.</summary>
public static class FontLocator
{
    /// <summary>The resource path under which <see cref="RegisterDefault"/> puts the font that texts without a font use.</summary>
    public const string DefaultResourcePath = "Fonts/Default";

    public static readonly IReadOnlyList<string> WellKnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    /// <summary>The path of the first font file there is, or none. Each step that fails says why through the log.</summary>
    public static string? Locate(string? configuredPath) => Candidates(configuredPath).FirstOrDefault();

    /// <summary>The font files to try, in order: the configured one, fontconfig's match, then the well-known paths that exist.</summary>
    public static IEnumerable<string> Candidates(string? configuredPath)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            if (File.Exists(configuredPath))
            {
                yield return configuredPath;
            }
            else
            {
                Log.Warning($"font {configuredPath} (from the settings) does not exist; looking for another");
            }
        }
        // fontconfig is the X11 desktops' font service; elsewhere the well-known paths name the system's own fonts.
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && FontconfigMatch("sans-serif") is { } matched)
        {
            yield return matched;
        }
        foreach (var path in WellKnownPaths)
        {
            if (File.Exists(path))
            {
                yield return path;
            }
        }
    }

    /// <summary>Loads the first font <see cref="Candidates"/> gives that our reader passes; when none, the built-in one with a warning.</summary>
    public static Font LoadDefault(string? configuredPath = null) => LoadFirst(Candidates(configuredPath).Distinct(StringComparer.Ordinal));

    /// <summary>
    /// The first of the files that our reader passes, each one that fails named with why; the built-in font when none does.
    /// Only a file the reader passed goes to the window's rasteriser, which trusts what it is given.
    /// </summary>
    public static Font LoadFirst(IEnumerable<string> paths)
    {
        var tried = new List<string>();
        foreach (var path in paths)
        {
            tried.Add(path);
            try
            {
                return Font.Load(path);
            }
            catch (InvalidDataException e)
            {
                Log.Warning($"{e.Message}; trying the next font");
            }
        }
        Log.Warning(tried.Count == 0
            ? "no TrueType font found (settings, fontconfig, " + string.Join(", ", WellKnownPaths) + "); using the built-in font"
            : "no usable TrueType font among " + string.Join(", ", tried) + "; using the built-in font");
        return Font.Builtin;
    }

    /// <summary>
    /// Registers the default font as a resource. The lookup (fontconfig is another process) and the file's check start now on a
    /// worker thread, so the first text of a start does not wait for them; what they log is logged here at the first use.
    /// </summary>
    public static void RegisterDefault(string? configuredPath = null)
    {
        var lookup = Task.Run(() =>
        {
            var lines = new List<(LogLevel, string)>();
            void Keep(LogLevel level, string message) => lines.Add((level, message));
            var console = Log.WriteToConsole;
            Log.WriteToConsole = false;
            Log.AddListener(Keep);
            try
            {
                return (Font: LoadDefault(configuredPath), Lines: lines);
            }
            finally
            {
                Log.RemoveListener(Keep);
                Log.WriteToConsole = console;
            }
        });
        Resources.Register(DefaultResourcePath, () =>
        {
            var (font, lines) = lookup.GetAwaiter().GetResult();
            foreach (var (level, message) in lines)
            {
                Log.Write(level, message);
            }
            return font;
        });
    }

    /// <summary>The font for texts that name none: the registered default, else the built-in one.</summary>
    public static Font Default => Resources.Exists(DefaultResourcePath) ? Resources.Load<Font>(DefaultResourcePath) ?? Font.Builtin : Font.Builtin;

    private static string? FontconfigMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["--format=%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000) || process.ExitCode != 0)
            {
                return null;
            }
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return output.Length > 0 && File.Exists(output) && ext is ".ttf" or ".otf" or ".ttc" ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
