using Flipora.Engine.Core;
using Flipora.Engine.Signals;
using Flipora.Engine.Tweening;
using Flipora.Engine.UI;

namespace Flipora.Game.Screens;

/// <summary>
/// The table carousel: pages are stops of a scroll bar's value (page i at i / (pages − 1)); the arrows move one page, the dots show the
/// current one, and every page change made by the arrows or by <see cref="ScrollToPage"/> is announced with <see cref="SignalPageChanged"/>.
/// </summary>
public sealed class SelectorScript : Behaviour
{
    public const float PageMoveDuration = 0.3f;

    /// <summary>Dispatched with the new page index after every page change.</summary>
    public Signal<int> SignalPageChanged { get; } = new();

    /// <summary>Number of pages.</summary>
    public int screenSize = 5;

    /// <summary>Its value (0..1) positions the carousel's content.</summary>
    public Scrollbar? mainScrollbar;

    /// <summary>Divisor of the snap tolerance: a value within a page step / snapValue of a page snaps to it.</summary>
    public int snapValue = 2;

    /// <summary>Distance in scroll value between two pages.</summary>
    public float screenSteps;

    /// <summary>Scroll value of each page.</summary>
    public float[] screenScrollValue = [];

    public RectTransform? SelectorContent;

    /// <summary>The last page movement started.</summary>
    public Sequence m_tweenSequence;

    public int CurrentPage;

    public Button? NextButton;
    public Button? PrewButton;

    /// <summary>The page dots, one per page, in page order.</summary>
    [RequiresComponent(typeof(SelectorGulickaScript))]
    public List<GameObject> GulickyList = new();
    private bool _wasEnabled;

    protected override void Awake()
    {
        UiKit.Bind(NextButton, NextButtonClick);
        UiKit.Bind(PrewButton, PrewButtonClick);
        screenSteps = screenSize > 1 ? 1f / (screenSize - 1) : 0f;
        screenScrollValue = new float[Math.Max(screenSize, 0)];
        for (var i = 0; i < screenScrollValue.Length; i++)
        {
            screenScrollValue[i] = i * screenSteps;
        }
        CurrentPage = 0;
    }

    protected override void OnEnable()
    {
        if (_wasEnabled)
        {
            return;
        }
        _wasEnabled = true;
        RefreshGulicky();
        RefreshButtons();
    }

    /// <summary>Whether a page movement (of the arrows, a jump or a snap) is still running.</summary>
    public bool IsMoving => m_tweenSequence.IsActive;

    public void NextButtonClick()
    {
        ScrollNextPage();
        UiKit.PlayButtonClick();
    }

    public void PrewButtonClick()
    {
        ScrollPrewPage();
        UiKit.PlayButtonClick();
    }

    /// <summary>One page on, wrapping to the first past the last (the arrow is not interactable there, so only other callers wrap).</summary>
    public void ScrollNextPage()
    {
        CurrentPage = CurrentPage + 1 >= screenSize ? 0 : CurrentPage + 1;
        AfterPageChange();
    }

    /// <summary>One page back, wrapping to the last below the first.</summary>
    public void ScrollPrewPage()
    {
        CurrentPage = CurrentPage - 1 < 0 ? Math.Max(screenSize - 1, 0) : CurrentPage - 1;
        AfterPageChange();
    }

    public void ScrollToPage(int page)
    {
        CurrentPage = Math.Clamp(page, 0, Math.Max(screenSize - 1, 0));
        AfterPageChange();
    }

    /// <summary>
    /// Settles the carousel on the page whose stop the scroll value is within a page step / <see cref="snapValue"/> of (bounds inclusive;
    /// on a shared bound the later page wins), for the end of a drag. It waits while a page movement runs, so a drag never fights one;
    /// a snap that lands on another page refreshes dots and arrows and announces the page like the arrows do.
    /// </summary>
    public void ScreenSnap()
    {
        if (IsMoving || mainScrollbar is not { } bar)
        {
            return;
        }
        var tolerance = screenSteps / snapValue;
        var value = bar.Value;
        var page = -1;
        for (var i = 0; i < screenScrollValue.Length; i++)
        {
            if (MathF.Abs(value - screenScrollValue[i]) <= tolerance)
            {
                page = i;
            }
        }
        if (page < 0)
        {
            return;
        }
        MoveTo(screenScrollValue[page]);
        if (page != CurrentPage)
        {
            CurrentPage = page;
            RefreshGulicky();
            RefreshButtons();
            SignalPageChanged.Dispatch(CurrentPage);
        }
    }

    /// <summary>Stops a page movement where it is, for a drag that takes the carousel over.</summary>
    public void StopPageMovement() => m_tweenSequence.Kill();

    /// <summary>Marks the current page's dot selected and every other dot normal.</summary>
    public void RefreshGulicky()
    {
        for (var i = 0; i < GulickyList.Count; i++)
        {
            GulickyList[i].GetComponent<SelectorGulickaScript>()!.SetIsSelected(i == CurrentPage);
        }
    }

    /// <summary>The arrows are interactable except at their end of the pages.</summary>
    public void RefreshButtons()
    {
        if (PrewButton is not null)
        {
            PrewButton.Interactable = CurrentPage != 0;
        }
        if (NextButton is not null)
        {
            NextButton.Interactable = CurrentPage + 1 != screenSize;
        }
    }

    private void AfterPageChange()
    {
        if ((uint)CurrentPage < (uint)screenScrollValue.Length)
        {
            MoveTo(screenScrollValue[CurrentPage]);
        }
        RefreshGulicky();
        RefreshButtons();
        SignalPageChanged.Dispatch(CurrentPage);
    }

    private void MoveTo(float value)
    {
        if (mainScrollbar is not { } bar)
        {
            return;
        }
        // A movement still under way would fight the new one over the value.
        m_tweenSequence.Kill();
        m_tweenSequence = Runtime.Tweens.Sequence()
            .Append(Runtime.Tweens.To(() => bar.Value, v => bar.Value = v, value, PageMoveDuration).SetEase(Ease.Linear))
            .SetTarget(bar);
    }
}
