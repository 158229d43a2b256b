using System.Collections;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.Timing;
using Flipora.Engine.UI;
using Flipora.Game.Services;

namespace Flipora.Game.Utils;

/// <summary>
/// Shows a picture from a web address (http or https only) on the object's sprite renderer or image, with a default sprite until it
/// is there. Pictures are kept for the run by address; a failed download is tried again every 5 s while the device is online, but
/// an address whose answer is no picture that decodes is not asked again in the run.
/// </summary>
public sealed class LoadExternalTexture : Behaviour
{
    public const float TIME_TO_CHECK_ITERNET = 7f;
    public const float RETRY_SECONDS = 5f;

    /// <summary>None takes the settings' default picture address.</summary>
    public string? URL;

    public float pixelToUnits = 1f;
    public Sprite? SpriteDefault;

    public bool m_Loaded;
    public float m_RefreshConection = -1f;
    public float m_CheckInternetConection = TIME_TO_CHECK_ITERNET;

    private CancellationTokenSource? _downloads;

    /// <summary>The pictures already downloaded in this run, by address.</summary>
    public static Dictionary<string, Sprite> _CachedSprites => PictureCache.Instance.Sprites;

    /// <summary>Downloads started by this component, for the tests.</summary>
    internal int DownloadsStarted { get; private set; }

    protected override void Awake()
    {
        URL ??= Runtime.Services.Get<OutsideAddresses>().DefaultPictureUrl;
    }

    protected override void OnEnable() => SetTextureAsych(URL);

    protected override void OnDisable()
    {
        StopAllCoroutines();
        _downloads?.Cancel();
        _downloads?.Dispose();
        _downloads = null;
    }

    public void SetTextureAsych(string? url)
    {
        m_Loaded = false;
        if (SpriteDefault is not null)
        {
            SetSprite(SpriteDefault);
        }
        URL = url;
        if (string.IsNullOrEmpty(url))
        {
            m_Loaded = true;
            return;
        }
        if (_CachedSprites.TryGetValue(url, out var cached))
        {
            m_Loaded = true;
            SetSprite(cached);
            return;
        }
        if (IsActiveAndEnabled)
        {
            StartDownload();
        }
    }

    private void StartDownload()
    {
        if (!IsWebAddress(URL))
        {
            // Nothing but web pictures is fetched: a file or other address keeps the default sprite, and is not tried again.
            Log.Warning($"picture address {URL} is not an http or https address; showing the default picture");
            return;
        }
        if (PictureCache.Instance.Undecodable.Contains(URL!))
        {
            return;
        }
        _downloads ??= new CancellationTokenSource();
        DownloadsStarted++;
        StartCoroutine(LoadTextureAsynch());
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public IEnumerator LoadTextureAsynch()
    {
        var url = URL!;
        var request = Runtime.Services.Get<IHttpService>().GetAsync(url, _downloads!.Token);
        yield return new WaitUntil(() => request.IsCompleted);
        var result = request.Status == TaskStatus.RanToCompletion ? request.Result : HttpGetResult.Failed("The request failed.");
        if (result.Error is null)
        {
            Texture2D texture;
            try
            {
                texture = PictureDecoder.Decode(result.Body, url);
            }
            catch (InvalidDataException e)
            {
                PictureCache.Instance.Undecodable.Add(url);
                Log.Warning($"picture {url} could not be shown: {e.Message}; it is not asked for again in this run");
                yield break;
            }
            var sprite = Sprite.Create(texture, pixelToUnits);
            _CachedSprites[url] = sprite;
            m_Loaded = true;
            SetSprite(sprite);
            yield break;
        }
        Log.Warning($"picture {url} could not be loaded: {result.Error}");
        if (InternetAvailable())
        {
            m_RefreshConection = RETRY_SECONDS;
        }
    }

    protected override void Update()
    {
        if (m_RefreshConection <= 0 || m_Loaded)
        {
            return;
        }
        var dt = GameTime.DeltaTime;
        if (InternetAvailable())
        {
            m_RefreshConection -= dt;
            if (m_RefreshConection <= 0)
            {
                StartDownload();
            }
        }
        else
        {
            m_CheckInternetConection -= dt;
            if (m_CheckInternetConection <= 0)
            {
                m_CheckInternetConection = TIME_TO_CHECK_ITERNET;
            }
        }
    }

    /// <summary>Puts the sprite on the renderer, or on the image at the picture's own pixel size.</summary>
    public void SetSprite(Sprite sprite)
    {
        if (GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = sprite;
        }
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
            image.SetNativeSize();
            var pixels = sprite.Texture is not null ? sprite.TextureRect.Size : sprite.Size;
            image.RectTransform.SizeDelta = pixels;
        }
    }

    private static bool InternetAvailable() => InternetChecker.Instance.IsInternetAvailable;

    protected override void OnDestroy() => OnDisable();
}
