using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Table;

/// <summary>Fits the main camera's orthographic size to the screen's aspect ratio, once.</summary>
public sealed class CameraScript : Behaviour
{
    private static readonly (float MaxAspect, float Size)[] Steps =
    [
        (1.1f, 370), (0.81f, 390), (0.76f, 370), (0.67f, 370), (0.63f, 390), (0.61f, 400), (0.57f, 420), (0.51f, 460), (0.26f, 900),
    ];

    protected override void Start()
    {
        if (Camera.Main is { } camera)
        {
            var screen = InputState.ScreenSize;
            camera.OrthographicSize = SizeFor(screen.X / screen.Y);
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
