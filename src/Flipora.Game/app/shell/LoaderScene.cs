using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;

namespace Flipora.Game.Shell;

/// <summary>
/// The loader: prepares the main scene in the background and switches to it once the load reaches 0.9. Its background, logo and
/// text are shown from its first frame, the bar filling beneath them, so a start never shows an empty window.
/// </summary>
public sealed class LoaderScene : Behaviour
{
    public GameObject? bg;
    public GameObject? logoFlipora;
    public GameObject? loadingText;
    public RectTransform? ProgressFill;
    public SceneLoad? m_async;
    public bool m_fading;
    public bool m_animationsDone;

    protected override void Start()
    {
        bg?.SetActive(true);
        logoFlipora?.SetActive(true);
        SetTextColour(Color.White);
        m_animationsDone = true;
        m_async = SceneManager.LoadSceneAsync(GameScenes.MainScene);
        m_async.AllowSceneActivation = false;
    }

    protected override void Update()
    {
        if (m_async is null)
        {
            return;
        }
        if (ProgressFill is not null)
        {
            ProgressFill.SizeDelta = ProgressFill.SizeDelta with { X = 300 * m_async.Progress / 0.9f };
        }
        if (m_animationsDone && m_async.Progress >= 0.9f && !m_fading)
        {
            m_fading = true;
            m_async.AllowSceneActivation = true;
        }
    }

    public void AnimationCompleted() => m_animationsDone = true;

    public void SwitchScene()
    {
        if (m_async is not null)
        {
            m_async.AllowSceneActivation = true;
        }
    }

    private void SetTextColour(Color colour)
    {
        if (loadingText?.GetComponent<Text>() is { } text)
        {
            text.Color = colour;
        }
    }
}
