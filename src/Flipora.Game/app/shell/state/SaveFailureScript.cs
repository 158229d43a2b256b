using Flipora.Engine.Core;
using Flipora.Engine.Storage;
using Flipora.Game.Screens;

namespace Flipora.Game.Shell;

/// <summary>
/// Stops the game while its progress cannot be saved: the info popup names the reason and play stands still until a retry
/// saves everything that was held. Closing the popup tries again at once; the profile also tries again every few seconds.
/// </summary>
public sealed class SaveFailureScript : Behaviour
{
    public const string MessagePrefix = "Your progress could not be saved: ";

    private readonly Action _failureChanged;
    private ProfileDatabase? _database;
    private bool _paused;

    public SaveFailureScript() => _failureChanged = HandlerWriteFailureChanged;

    /// <summary>True while the game stands still because its progress cannot be saved.</summary>
    public bool IsWaiting => _paused;

    protected override void Start()
    {
        _database = Runtime.Services.Get<ProfileDatabase>();
        _database.WriteFailureChanged += _failureChanged;
        HandlerWriteFailureChanged();
    }

    protected override void OnDestroy()
    {
        if (_database is not null)
        {
            _database.WriteFailureChanged -= _failureChanged;
        }
    }

    protected override void Update()
    {
        if (!_paused || IsMessageOpen())
        {
            return;
        }
        // The player closed the message: try now, and say it again if that fails too.
        if (_database!.Retry())
        {
            return;
        }
        InfoPopupView.Show(MessagePrefix + _database.WriteFailure);
    }

    private void HandlerWriteFailureChanged()
    {
        var failure = _database?.WriteFailure;
        if (failure is not null && !_paused)
        {
            _paused = true;
            Runtime.Services.Get<GamePause>().Hold(PauseReason.SaveFailure);
            InfoPopupView.Show(MessagePrefix + failure);
        }
        else if (failure is null && _paused)
        {
            _paused = false;
            Runtime.Services.Get<GamePause>().Release(PauseReason.SaveFailure);
            if (IsMessageOpen())
            {
                ScreenHolder.Instance.CloseLastPopup();
            }
        }
    }

    private static bool IsMessageOpen() => ScreenHolder.Instance._openedPopups.Exists(static p => p.ScreenId == ScreenIds.InfoPopup);
}
