namespace Flipora.Game.Table;

/// <summary>
/// The ball save of a table: a ball lost within <see cref="Seconds"/> of its launch is served again, once per ball. The time
/// starts when the ball is first seen launched and runs on game time, so it stands still under a pause.
/// </summary>
public sealed class BallSave
{
    public const float Seconds = 6f;

    private float _left;
    private bool _used;
    private bool _launchSeen;

    /// <summary>Whether a ball lost now would be served again.</summary>
    public bool IsActive => _launchSeen && _left > 0 && !_used;

    /// <summary>A ball from the magazine: it has its own save.</summary>
    public void NewBall() => _used = false;

    /// <summary>A ball was placed on the plunger (new or saved): its time starts at its launch.</summary>
    public void Served()
    {
        _launchSeen = false;
        _left = 0;
    }

    /// <summary>The ball is served again: its one save is spent.</summary>
    public void Use() => _used = true;

    /// <summary>No save for this ball any more (the machine tilted).</summary>
    public void Cancel() => _left = 0;

    /// <summary>Starts the time on the first frame the ball is launched, then counts it down by the frame's duration.</summary>
    public void Tick(bool launched, float elapsed)
    {
        if (launched && !_launchSeen)
        {
            _launchSeen = true;
            _left = Seconds;
        }
        else if (_left > 0)
        {
            _left -= elapsed;
        }
    }
}
