using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;

namespace Flipora.Engine.Hosting;

/// <summary>Plays the game as a player would, for tests and scripts: press buttons by name, hold keys and touches, read what is shown.</summary>
public sealed class AutomationDriver(HeadlessHost host)
{
    private readonly ObjectFinder _finder = new();

    public HeadlessHost Host { get; } = host;

    public IScreenProbe? Screens
    {
        get => _finder.Screens;
        set => _finder.Screens = value;
    }

    /// <summary>Converts a world point to a screen point; the camera sets it. Without one, world and screen are the same.</summary>
    public Func<Vector2, Vector2> WorldToScreen { get; set; } = static p => p;

    public FindResult Find(string path) => _finder.Find(path);

    public GameObject Get(string path)
    {
        var result = _finder.Find(path);
        return result.Found ?? throw new AutomationException(result.Describe(path));
    }

    public bool IsActive(string path) => _finder.Find(path).Found is { ActiveInHierarchy: true };

    /// <summary>The text the object at the path shows; none while there is no such object or it shows no text, which a wait polls past.</summary>
    public string? ReadText(string path) => _finder.Find(path).Found is { } found && found.GetComponent<IReadableText>() is { } text ? text.Value : null;

    /// <summary>Presses the active, interactable control with this name (or path), then lets a frame pass.</summary>
    public void Press(string path)
    {
        var result = _finder.Find(path, static go => go.ActiveInHierarchy && go.GetComponent<IPressable>() is { CanBePressed: true });
        if (result.Found is null)
        {
            var any = _finder.Find(path);
            var why = any.Found is { } found
                ? $"\"{path}\" is {(found.ActiveInHierarchy ? "not interactable" : "inactive")}"
                : result.Count > 1 ? $"{result.Count} active buttons match \"{path}\"" : any.Describe(path);
            throw new AutomationException(why);
        }
        result.Found.GetComponent<IPressable>()!.Press();
        Host.Step();
    }

    public void HoldKey(Key key, float seconds) => Host.HoldKey(key, seconds);

    public void Touch(Vector2 worldPoint, float seconds) => Host.HoldTouch(WorldToScreen(worldPoint), seconds);

    public void Show(string id)
    {
        if (Screens is null)
        {
            throw new AutomationException("the game has no screen navigator");
        }
        Screens.Show(id);
        Host.Step();
    }

    public string? TopScreen => Screens?.TopId;
}
