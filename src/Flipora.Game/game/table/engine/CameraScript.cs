using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Table;

/// <summary>
/// Fits the main camera's orthographic size to the screen's aspect ratio, once, and widens the view upward by the score strip's
/// height, so the strip sits above the table's top arc and the table keeps its size on screen.
/// </summary>
public sealed class CameraScript : Behaviour
{
    /// <summary>World units added above the table for the score strip.</summary>
    public const float StripHeight = 56f;

    private static readonly (float MaxAspect, float Size)[] Steps =
    [
        (1.1f, 370), (0.81f, 390), (0.76f, 370), (0.67f, 370), (0.63f, 390), (0.61f, 400), (0.57f, 420), (0.51f, 460), (0.26f, 900),
    ];

    protected override void Start()
    {
        if (Camera.Main is { } camera)
        {
            var screen = InputState.ScreenSize;
            camera.OrthographicSize = SizeFor(screen.X / screen.Y) + StripHeight / 2;
            camera.Transform.Position = new Vector3(0, StripHeight / 2, camera.Transform.Position.Z);
        }
    }

    public static float SizeFor(float aspect)
    {
        var size = 370f;
        foreach (var (maxAspect, s) in Steps)
        {
            if (aspect <= maxAspect)
            {
                size = s;
            }
        }
        return size;
    }
}
