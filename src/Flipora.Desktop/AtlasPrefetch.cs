using System.Collections.Concurrent;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Desktop;

/// <summary>
/// Reads or draws a sprite folder's atlas on worker threads from the moment the program starts, while the window opens and the
/// loader shows, at the scale the window will have. The renderer takes the pages when the game asks for the same sprites at
/// that scale; any other sheet or scale is built as before.
/// </summary>
internal sealed class AtlasPrefetch : IDisposable
{
    private readonly ConcurrentQueue<string> _warnings = new();
    private readonly float _scale;
    private readonly int _pageSize;
    private readonly Task<(SpriteSheet Sheet, AtlasLayout Layout, List<string> Errors)> _work;
    private bool _taken;

    private AtlasPrefetch(string folder, float scale, int pageSize, AtlasCache cache)
    {
        _scale = scale;
        _pageSize = pageSize;
        var quiet = cache.WarningTo(_warnings.Enqueue);
        _work = Task.Run(() =>
        {
            // The game's own load checks every document whole; this early copy needs only the sizes.
            var sheet = SpriteSheet.LoadFolder(folder, wholeDocuments: false);
            var errors = new List<string>();
            return (sheet, SpriteAtlas.Prepare(sheet, scale, pageSize, quiet, errors), errors);
        });
    }

    /// <summary>Starts on the folder's sprites (the sheet named after the folder) at the scale, for pages of at most the size.</summary>
    public static AtlasPrefetch Start(string folder, float scale, int maxPageSize, AtlasCache cache) =>
        new(folder, scale, SpriteAtlas.PageSizeFor(maxPageSize), cache);

    /// <summary>Whether the pages are ready, or the work failed (its fault is told when they are taken).</summary>
    public bool IsReady => _taken || _work.IsCompleted;

    /// <summary>
    /// The prepared pages when the sheet holds the same sprites from the same files and the scale is the one drawn at (the
    /// caller then owns them), else null. The work's warnings and errors go to this thread's log.
    /// </summary>
    public AtlasLayout? Take(SpriteSheet sheet, float scale, int maxPageSize)
    {
        if (_taken || scale != _scale || SpriteAtlas.PageSizeFor(maxPageSize) != _pageSize)
        {
            return null;
        }
        _taken = true;
        try
        {
            var (prepared, layout, errors) = _work.GetAwaiter().GetResult();
            Report(errors);
            if (!SameSprites(prepared, sheet))
            {
                layout.Dispose();
                return null;
            }
            return layout;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            // The game loads the same folder and reports the fault with its own words.
            Log.Warning($"sprites could not be prepared ahead: {e.Message}");
            return null;
        }
    }

    private void Report(List<string> errors)
    {
        while (_warnings.TryDequeue(out var warning))
        {
            Log.Warning(warning);
        }
        foreach (var error in errors)
        {
            Log.Error(error);
        }
    }

    private static bool SameSprites(SpriteSheet a, SpriteSheet b)
    {
        // Names of sheets do not matter: the same files in the same order at the same sizes give the same pixels.
        if (a.Sprites.Count != b.Sprites.Count)
        {
            return false;
        }
        for (var i = 0; i < a.Sprites.Count; i++)
        {
            var (x, y) = (a.Sprites[i], b.Sprites[i]);
            if (x.Name != y.Name || x.SourcePath != y.SourcePath || x.Size != y.Size)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Frees pages nobody took, once the work is over.</summary>
    public void Dispose()
    {
        if (_taken)
        {
            return;
        }
        _taken = true;
        _work.ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                t.Result.Layout.Dispose();
            }
        }, TaskScheduler.Default);
    }
}
