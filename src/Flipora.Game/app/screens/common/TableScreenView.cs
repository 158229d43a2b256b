using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Documents;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Table;

namespace Flipora.Game.Screens;

/// <summary>A screen that shows a table: it builds the chosen table as a root object at the world origin and takes it away again.</summary>
public abstract class TableScreenView : ScreenView
{
    /// <summary>The instantiated table; none while no table is loaded.</summary>
    public GameObject? _currentLevel;

    /// <summary>The level engine of the table on this screen, if one is loaded.</summary>
    public LevelEngine? Engine => _currentLevel.IsNullOrDestroyed() ? null : _currentLevel!.GetComponent<LevelEngine>();

    /// <summary>What the table is shown for ("play", "upgrade"), for the report of a table that cannot be shown.</summary>
    protected abstract string Purpose { get; }

    /// <summary>The documents besides the table's own that it cannot be shown without for its purpose.</summary>
    protected virtual IReadOnlyList<string> PartsNeeded => [];

    /// <summary>Builds the table resource at the path as a root object at the world origin, replacing any table loaded before.</summary>
    public void LoadLevel(string levelId)
    {
        if (!_currentLevel.IsNullOrDestroyed())
        {
            DestroyLevel();
        }
        if (LoadTable(levelId) is not { } resource)
        {
            return;
        }
        var level = Instantiate(resource);
        level.Transform.Position = Vector3.Zero;
        level.Transform.LocalScale = Vector3.One;
        _currentLevel = level;
    }

    public void DestroyLevel()
    {
        if (!_currentLevel.IsNullOrDestroyed())
        {
            // Out of the world at once: a table rebuilt in the same frame (a replay) must not meet the old one in this frame's physics.
            _currentLevel!.SetActive(false);
            Destroy(_currentLevel);
        }
        _currentLevel = null;
    }

    /// <summary>The table template, or none (reported) when the path names nothing or its document cannot be built.</summary>
    private GameObject? LoadTable(string levelId)
    {
        if (levelId.Length == 0)
        {
            AnalyticsWrapper.TrackException($"no table chosen to {Purpose}");
            return null;
        }
        GameObject? resource;
        try
        {
            resource = Resources.Load(levelId);
        }
        catch (DocumentException e)
        {
            AnalyticsWrapper.TrackException($"table \"{levelId}\" cannot be loaded: {e.Message}");
            return null;
        }
        if (resource is null)
        {
            AnalyticsWrapper.TrackException($"table \"{levelId}\" is missing");
            return null;
        }
        foreach (var part in PartsNeeded)
        {
            try
            {
                if (Resources.Load(part) is null)
                {
                    AnalyticsWrapper.TrackException($"table \"{levelId}\" cannot be shown to {Purpose}: \"{part}\" is missing");
                    return null;
                }
            }
            catch (DocumentException e)
            {
                AnalyticsWrapper.TrackException($"table \"{levelId}\" cannot be shown to {Purpose}: \"{part}\" cannot be loaded: {e.Message}");
                return null;
            }
        }
        return resource;
    }
}
