using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.UI;
using Flipora.Game.Screens;
using Flipora.Game.Utils;

namespace Flipora.Game.Replay;

/// <summary>
/// The viewer's hold on a playback in the window: pause, speed and a skip to the end, and the mark on screen that says it is a
/// replay. A faster playback runs more recorded frames before each picture instead of longer ones, so every frame keeps its
/// recorded duration and input and the game ends as recorded whatever the speed.
/// </summary>
public sealed class ReplayViewer(ReplayPlayer player)
{
    public const int MaxSpeed = 8;

    /// <summary>The frames a skip to the end runs before each picture: ten seconds of play, so the window still answers meanwhile.</summary>
    public const int SkipFramesPerPicture = 600;

    // Above every screen and popup, and the adverts' overlay at 30,000.
    private const int MarkOrder = 30_001;

    private static readonly string[] SpeedMarks = ["REPLAY 1x", "REPLAY 2x", "REPLAY 4x", "REPLAY 8x"];
    private const string PausedMark = "REPLAY PAUSED";
    private const string SkippingMark = "REPLAY >> END";
    private const string EndMark = "REPLAY END";

    private Text? _mark;

    /// <summary>Recorded frames a picture advances by: 1, 2, 4 or 8.</summary>
    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    /// <summary>Running the rest of the recording as fast as it goes, to its last frame.</summary>
    public bool Skipping { get; private set; }

    /// <summary>What the mark says now.</summary>
    public string Mark =>
        Paused ? PausedMark
        : player.Done ? EndMark
        : Skipping ? SkippingMark
        : SpeedMarks[BitOperations.Log2((uint)Speed)];

    /// <summary>Puts the mark on screen, over everything; call it once the scene is built.</summary>
    public void ShowMark()
    {
        var go = GameObject.CreateWith<RectTransform>("ReplayMark");
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(UiKit.Width, UiKit.Height);
        canvas.SortingOrder = MarkOrder;
        go.AddComponent<CanvasScalerCustom>()._PortraitLayoutOnly = true;
        var panel = UiKit.Panel("Panel", go.Transform, new Vector2(0, 398), new Vector2(210, 38));
        panel.RaycastTarget = false;
        panel.Color = UiPalette.Backdrop;
        _mark = UiKit.Label("Text", panel.Transform, Mark, UiKit.SmallSize + 4, Vector2.Zero, new Vector2(196, 32));
        _mark.Color = UiPalette.Gold;
        // The picture of the frame the recording ends on already says so.
        go.AddComponent<MarkRefresh>().Viewer = this;
    }

    /// <summary>Space: the picture holds still until pressed again.</summary>
    public void TogglePause()
    {
        Paused = !Paused;
        Refresh();
    }

    /// <summary>Right: twice as fast, up to <see cref="MaxSpeed"/>.</summary>
    public void Faster()
    {
        Speed = Math.Min(MaxSpeed, Speed * 2);
        Refresh();
    }

    /// <summary>Left: half as fast, down to real time.</summary>
    public void Slower()
    {
        Speed = Math.Max(1, Speed / 2);
        Refresh();
    }

    /// <summary>End: the rest of the game runs unseen and the last recorded frame (the result as it was) is shown.</summary>
    public void SkipToEnd()
    {
        Skipping = true;
        Paused = false;
        Refresh();
    }

    /// <summary>
    /// How many frames run before the next picture: none while paused, one while the table loads and after the recording's end
    /// (the viewer's own time), otherwise the speed, or a skip's share, never past the recording's last frame.
    /// </summary>
    public int FramesBeforePicture()
    {
        Refresh();
        if (Paused)
        {
            return 0;
        }
        if (!player.Started || player.Done)
        {
            return 1;
        }
        var wanted = Skipping ? SkipFramesPerPicture : Speed;
        // The frame after the last one finds the end: it runs alone, at the window's own pace.
        return Math.Max(1, Math.Min(wanted, player.FramesLeft));
    }

    private sealed class MarkRefresh : Behaviour
    {
        public ReplayViewer? Viewer;

        protected override void LateUpdate() => Viewer?.Refresh();
    }

    private void Refresh()
    {
        if (_mark is not null && !ReferenceEquals(_mark.Value, Mark))
        {
            _mark.Value = Mark;
        }
    }
}
