using System.Globalization;
using Flipora.Engine.Core;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Shell;

namespace Flipora.Game.Screens;

/// <summary>
/// Counts 3, 2, 1 over the table before play resumes from the in-game menu, so the player's hands are back on the flippers when
/// the ball moves again. The game stays paused meanwhile; the count runs on real time.
/// </summary>
public sealed class ResumeCountdown : Behaviour
{
    public const float Seconds = 3f;

    public Text? Label;

    private float _left;
    private int _shown;

    /// <summary>Whether a countdown is running.</summary>
    public bool IsCounting => _left > 0;

    protected override void OnDestroy()
    {
        // A count cut short by the screen going away must not keep the game still.
        if (IsCounting)
        {
            Cancel();
        }
    }

    /// <summary>Starts the count; play resumes when it ends, unless something else (a save failure) still holds it.</summary>
    public void Begin()
    {
        Runtime.Services.Get<GamePause>().Hold(PauseReason.Countdown);
        _left = Seconds;
        _shown = 0;
        Show();
    }

    /// <summary>Stops the count without resuming (the menu opened again).</summary>
    public void Cancel()
    {
        _left = 0;
        Label?.GameObject.SetActive(false);
        Runtime.Services.Get<GamePause>().Release(PauseReason.Countdown);
    }

    protected override void Update()
    {
        if (_left <= 0)
        {
            return;
        }
        _left -= GameTime.UnscaledDeltaTime;
        if (_left > 0)
        {
            Show();
            return;
        }
        Cancel();
    }

    private void Show()
    {
        var number = (int)MathF.Ceiling(_left);
        if (Label is null || number == _shown)
        {
            return;
        }
        _shown = number;
        Label.Value = number.ToString(CultureInfo.InvariantCulture);
        Label.GameObject.SetActive(true);
    }
}
