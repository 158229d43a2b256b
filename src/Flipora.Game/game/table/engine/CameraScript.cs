using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;

namespace Flipora.Game.Table;

/// <summary>
/// Keeps the whole table in view in any window shape: the main camera's orthographic size is the smallest that fits the table's
/// rectangle both ways, refreshed whenever the window changes (a resize during play, full screen), so nothing is cropped or stretched.
/// </summary>
public sealed class CameraScript : Behaviour
{
    /// <summary>The table's playfield in world units, centred on the camera: the score above, the drain and the plunger below.</summary>
    public Vector2 TableSize = new(470, 840);

    /// <summary>World units added above the table for the score strip.</summary>
    public const float StripHeight = 56f;

    private Vector2 _fittedScreen;

    protected override void Start() => Fit();

    protected override void Update()
    {
        if (InputState.ScreenSize != _fittedScreen)
        {
            Fit();
        }
    }

    private void Fit()
    {
        if (Camera.Main is { } camera)
        {
            var screen = InputState.ScreenSize;
            // The view also shows the score strip above the table's top arc.
            camera.OrthographicSize = SizeFor(screen.X / MathF.Max(screen.Y, 1f), TableSize + new Vector2(0, StripHeight));
            camera.Transform.Position = new Vector3(0, StripHeight / 2, camera.Transform.Position.Z);
            _fittedScreen = screen;
        }
    }

    /// <summary>Half the view's height that shows a table of this size whole at this width/height aspect.</summary>
    public static float SizeFor(float aspect, Vector2 tableSize) =>
        MathF.Max(tableSize.Y / 2f, tableSize.X / 2f / MathF.Max(aspect, 1e-3f));
}
