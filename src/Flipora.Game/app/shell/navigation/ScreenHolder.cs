using Flipora.Engine.Core;
using Flipora.Engine.Signals;
using Flipora.Game.Ads;
using Flipora.Game.Controls;
using Flipora.Game.Screens;
using Flipora.Game.Services;

namespace Flipora.Game.Shell;

/// <summary>Owns every screen and popup: one current screen, a stack of popups above it, and the back key.</summary>
public sealed class ScreenHolder : Behaviour
{
    /// <summary>The views in registration order, with their kind and back-key action.</summary>
    public static ScreenHolder Instance => Runtime.Services.Get<ScreenHolder>();

    /// <summary>
    /// Holds only views whose resource could be loaded; a row without one is logged in Awake and
    /// left out.
    /// </summary>
    public readonly List<ScreenItem> _screens = new();
    /// <summary>
    /// In opening order, so the last entry is the popup on top.
    /// </summary>
    public readonly List<ScreenItem> _openedPopups = new();
    /// <summary>
    /// An empty placeholder until the first screen opens, which is why readers check its members
    /// for null.
    /// </summary>
    public ScreenItem _currentScreenItem = ScreenItem.Empty();

    /// <summary>
    /// Carries the id of the view just opened or, after popups close, the id of the current screen.
    /// </summary>
    public readonly Signal<string> SIGNAL_SCREEN_CHANGED = new();

    protected override void Awake()
    {
        SIGNAL_SCREEN_CHANGED.AddListener(AnalyticsWrapper.TrackScreenOpen);
        foreach (var (id, isPopup, _, _) in ViewTable.Rows)
        {
            var resource = Resources.Load(id);
            if (resource is null)
            {
                Log.Error($"view resource \"{id}\" is missing");
                continue;
            }
            var view = Instantiate(resource);
            _screens.Add(new ScreenItem(id, view, isPopup));
        }
        foreach (var item in _screens)
        {
            item.Screen!.Transform.SetParent(Transform, false);
            item.Screen.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!Runtime.Services.Get<ActionMap>().Pressed(GameAction.Back))
        {
            return;
        }
        // While a full-screen advert is on screen the back key is the advert's, not the view's underneath: it closes the
        // advert once its close button is offered, so a keyboard player needs no pointer to get back to the game.
        if (Runtime.Services.Get<IAdNetwork>() is { IsFullScreenAdvertOnScreen: true } adverts)
        {
            adverts.CloseFullScreenAdvert();
            return;
        }
        // A view that has only just come up takes no key yet, the back key included (see ScreenView.KeyGuard).
        if (TopItem.View is { KeysAwake: false })
        {
            return;
        }
        NavigationBackClicked();
    }

    /// <summary>The view of a registered screen or popup, open or not; none for an id the holder does not have.</summary>
    public T? View<T>(string screenId) where T : class
    {
        foreach (var item in _screens)
        {
            if (item.ScreenId == screenId)
            {
                return item.Screen?.GetComponent<T>();
            }
        }
        return null;
    }

    /// <summary>The screen on top: the last open popup, else the current screen.</summary>
    public ScreenItem TopItem => _openedPopups.Count > 0 ? _openedPopups[^1] : _currentScreenItem;

    /// <summary>
    /// An id that matches no loaded view changes nothing and dispatches nothing.
    /// </summary>
    public void ShowScreen(string screenId)
    {
        foreach (var item in _screens)
        {
            if (item.ScreenId != screenId)
            {
                continue;
            }
            if (item.IsPopup)
            {
                OpenPopup(item);
            }
            else
            {
                OpenScreen(item);
            }
        }
    }

    /// <summary>
    /// The old screen is deactivated straight after its FadeOut call, without waiting for an
    /// animation to finish. Open popups are left alone, so one of them remains the top item.
    /// </summary>
    private void OpenScreen(ScreenItem item)
    {
        if (_currentScreenItem.Screen is { } current)
        {
            _currentScreenItem.View?.FadeOut();
            current.SetActive(false);
        }
        // Init fills the content while the view is still inactive, and FadeIn needs it active;
        // this order keeps stale content from showing.
        item.View?.Init();
        item.Screen!.SetActive(true);
        item.View?.FadeIn();
        _currentScreenItem = item;
        SIGNAL_SCREEN_CHANGED.Dispatch(item.ScreenId!);
    }

    private void OpenPopup(ScreenItem item)
    {
        item.View?.Init();
        item.Screen!.SetActive(true);
        item.View?.FadeIn();
        // The views share one parent, so moving this one to the end places it over the screen and
        // earlier popups.
        item.Screen.Transform.SetAsLastSibling();
        _openedPopups.Add(item);
        SIGNAL_SCREEN_CHANGED.Dispatch(item.ScreenId!);
    }

    public void CloseLastPopup()
    {
        if (_openedPopups.Count > 0)
        {
            // Hidden before it is removed, so during FadeOut the popup still counts as TopItem.
            Hide(_openedPopups[^1]);
            _openedPopups.RemoveAt(_openedPopups.Count - 1);
        }
        // Dispatched even when no popup was open; the id is empty if no screen has been shown yet.
        SIGNAL_SCREEN_CHANGED.Dispatch(_currentScreenItem.ScreenId ?? "");
    }

    public void CloseAllPopups()
    {
        for (var i = _openedPopups.Count - 1; i >= 0; i--)
        {
            Hide(_openedPopups[i]);
            _openedPopups.RemoveAt(i);
        }
        // Sent once after the whole stack is cleared, not once per popup.
        SIGNAL_SCREEN_CHANGED.Dispatch(_currentScreenItem.ScreenId ?? "");
    }

    private static void Hide(ScreenItem item)
    {
        item.View?.FadeOut();
        item.Screen!.SetActive(false);
    }

    public void NavigationBackClicked()
    {
        var top = TopItem;
        // Before the first screen is shown there is nothing to go back from.
        if (top.ScreenId is null)
        {
            return;
        }
        // Nothing has no case here, so the key press is ignored for such views.
        switch (BackActionOf(top.ScreenId))
        {
            case BackKeyAction.ShowExitPopup:
                ShowScreen(ScreenIds.ExitGamePopup);
                break;
            case BackKeyAction.CloseLastPopup:
                CloseLastPopup();
                break;
            case BackKeyAction.ViewHandler:
                (top.View as ScreenView)?.NavigationBack();
                break;
        }
    }

    private static BackKeyAction BackActionOf(string id)
    {
        foreach (var row in ViewTable.Rows)
        {
            if (row.Id == id)
            {
                return row.Back;
            }
        }
        // An id without a row in the table is treated as a view that ignores the back key.
        return BackKeyAction.Nothing;
    }
}
