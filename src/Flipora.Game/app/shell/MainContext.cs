/*
 * Awake does all the start-up work in one pass, and its order matters. The models are attached to
 * this object first, because the later steps read the saved game state and any damage notice from
 * the game model. The start screen opens next, then the reminder is rescheduled and the consent
 * manager created. Stored acceptance of the privacy policy decides between starting adverts at
 * once and showing the policy popup.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Storage;
using Flipora.Game.Screens;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Services;

namespace Flipora.Game.Shell;

/// <summary>The root context of the main scene: creates the services of the run, shows the start screen, the reminder, consent and adverts.</summary>
public sealed class MainContext : Behaviour
{
    public const string ReminderTitle = "Flipora";
    public const string ReminderText = "Get your flipper fingers ready for play!";
    /// <summary>
    /// 23 hours: 23 * 3600 = 82800.
    /// </summary>
    public const long ReminderDelaySeconds = 82800;
    public const string UmpAlreadyInitialized = "UmpManager is initialized. Call only once.";

    public static MainContext Instance => Runtime.Services.Get<MainContext>();

    public GameObject? AnalyticsWrapper;
    public GameModel? m_GameModel;
    public ServerModel? m_ServerModel;
    public PaymentsScript? m_PaymentsScript;
    public AdsHelperIronSource? m_AdsHelper;
    public UmpManager? umpManager;

    protected override void Awake()
    {
        if (AnalyticsWrapper.IsNullOrDestroyed())
        {
            AnalyticsWrapper = new GameObject(nameof(Services.AnalyticsWrapper));
            AnalyticsWrapper.Transform.SetParent(Transform, false);
            AnalyticsWrapper.AddComponent<Services.AnalyticsWrapper>();
        }
        Runtime.Tweens.SafeMode = true;
        // A component already on the object is reused, so its state is kept and no second copy is
        // added.
        m_GameModel = GetComponent<GameModel>() ?? GameObject.AddComponent<GameModel>();
        m_ServerModel = GetComponent<ServerModel>() ?? GameObject.AddComponent<ServerModel>();
        m_PaymentsScript = GetComponent<PaymentsScript>() ?? GameObject.AddComponent<PaymentsScript>();
        if (GetComponent<SaveFailureScript>() is null)
        {
            GameObject.AddComponent<SaveFailureScript>();
        }

        ScreenHolder.Instance.ShowScreen(ScreenIds.StartScreen);

        var state = m_GameModel.gameState;
        // Cancels the reminder left by the previous run, then saves the new id before scheduling
        // under it, so the next run can find and cancel it. With 4 stored, 4 is cancelled and 5 is
        // saved and scheduled.
        LocalNotificationsWrapper.CancelNotification(state.LastNotificationId);
        state.LastNotificationId += 1;
        m_GameModel.Save();
        LocalNotificationsWrapper.SendNotificationSimple(state.LastNotificationId, ReminderDelaySeconds, ReminderTitle, ReminderText, true);

        InitUmpManager();

        if (state.IsPrivacyPolicyAccepted)
        {
            InitAds();
        }
        else
        {
            // Adverts stay off on this path; InitAds is public so that they can be started later.
            ScreenHolder.Instance.ShowScreen(ScreenIds.PrivacyPolicyPopup);
        }

        // Comes last so that its popup opens after the screens shown above.
        TellAboutDamage();
    }

    /// <summary>A damaged profile or game record found on opening is told on top of everything else, with what was kept.</summary>
    private void TellAboutDamage()
    {
        var notices = new List<string>();
        if (Runtime.Services.Get<ProfileDatabase>().Notice is { } profile)
        {
            notices.Add(profile);
        }
        if (m_GameModel?.Notice is { } record)
        {
            notices.Add(record);
        }
        // Both notices share one popup, separated by a blank line; with none, nothing opens.
        if (notices.Count > 0)
        {
            InfoPopupView.Show(string.Join("\n\n", notices));
        }
    }

    /// <summary>Adds the advert facade to the root object unless it is there already.</summary>
    public void InitAds() => m_AdsHelper = AdsHelperIronSource.AddTo(GameObject);

    /// <summary>
    /// A repeated call logs an error and keeps the existing manager; a destroyed one is replaced.
    /// </summary>
    public void InitUmpManager()
    {
        if (!umpManager.IsNullOrDestroyed())
        {
            Log.Error(UmpAlreadyInitialized);
            return;
        }
        var go = new GameObject(UmpManager.ObjectName);
        go.Transform.SetParent(Transform, false);
        umpManager = go.AddComponent<UmpManager>();
    }
}
