/*
 * Runs LoadExternalTexture against a local HTTP server, with the real HTTP client and an effect
 * stage in between. The constructor sets up the routes and the services, and Loader makes a
 * configured loader that starts as its object is activated. Tests then pump the harness until a
 * download ends, or step game time across the retry interval, and compare the loader's state with
 * the requests the server counted. The stage starts offline, and tests of behaviour while online
 * add a running InternetChecker first. Sprites are cached by address in a static dictionary.
 */
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Services;
using Flipora.Game.Tests.Services;
using Flipora.Game.Utils;
using Flipora.Services.Http;
using SkiaSharp;

namespace Flipora.Game.Tests.Effects;

public sealed class PictureLoaderTests : IDisposable
{
    private readonly LocalHttpServer _server = new();
    // A local reply is quick; the allowance is for a busy machine, where a short one reads as offline.
    private readonly HttpClientService _http = new(TimeSpan.FromSeconds(10));
    private readonly EffectStage _stage;
    private readonly Sprite _default = Sprite.Create(new Texture2D(4, 4, "default"));

    public PictureLoaderTests()
    {
        _server.RouteBytes("/games.png", PictureFile.Solid(48, 24, 200, 40, 10), "image/png");
        // This address starts out failing with status 500; the retry test later replaces the route
        // with a real picture.
        _server.Route("/broken.png", null, status: 500, body: "down");
        _server.Route("/online", "Tue, 10 Dec 2024 12:00:00 GMT");
        _stage = new EffectStage(new GameServices
        {
            Http = _http,
            Addresses = new OutsideAddresses
            {
                DefaultPictureUrl = _server.Url("/games.png"),
                GoogleProbeUrl = _server.Url("/online"),
                PublisherProbeUrl = _server.Url("/online"),
                StudioProbeUrl = _server.Url("/online"),
            },
        }, static () =>
        {
            // A connectivity check that has not run: the device counts as offline until a test places a running one.
            var offline = new GameObject("IdleInternetChecker");
            // Deactivated before the component is added, so that the check does not start.
            offline.SetActive(false);
            offline.AddComponent<InternetChecker>();
        });
    }

    /// <summary>
    /// The stage goes first because its loaders use the HTTP client, and the client goes before the
    /// server it talks to.
    /// </summary>
    public void Dispose()
    {
        _stage.Dispose();
        _http.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Builds a loader on an Image under the canvas or on a plain SpriteRenderer. The object stays
    /// inactive until the default sprite and address are set, because a loader that wakes without
    /// an address takes the one from the settings. Activating it starts the work at once, so
    /// m_Loaded and DownloadsStarted can be checked on return without stepping a frame.
    /// </summary>
    private LoadExternalTexture Loader(string? url, bool image = false)
    {
        var go = image ? GameObject.CreateWith<RectTransform>("picture") : new GameObject("picture");
        go.SetActive(false);
        if (image)
        {
            go.Transform.SetParent(_stage.Canvas.Transform);
            go.AddComponent<Image>();
        }
        else
        {
            go.AddComponent<SpriteRenderer>();
        }
        var loader = go.AddComponent<LoadExternalTexture>();
        loader.SpriteDefault = _default;
        loader.URL = url;
        go.SetActive(true);
        return loader;
    }

    /// <summary>
    /// Counts what reached the server, so a picture served from the cache adds nothing here.
    /// </summary>
    private int Requests(string path) => _server.Requests.Count(p => p == path);

    [Fact]
    public void A_picture_shows_the_default_sprite_while_loading_then_itself_and_a_second_loader_takes_it_from_the_cache()
    {
        var first = Loader(_server.Url("/games.png"), image: true);
        var image = first.GetComponent<Image>()!;
        Assert.Same(_default, image.Sprite);
        Assert.True(_stage.Harness.PumpUntil(() => first.m_Loaded, 15), "the picture never arrived");

        var picture = image.Sprite!;
        Assert.NotSame(_default, picture);
        Assert.Equal(48, picture.Texture!.Width);
        Assert.Equal(200f / 255f, picture.Texture.GetPixel(3, 3).R, 3);
        // The 100 x 100 or whatever size the rectangle had before does not matter: it must end at
        // the picture's own 48 x 24.
        Assert.Equal(new System.Numerics.Vector2(48, 24), image.RectTransform.SizeDelta);

        var second = Loader(_server.Url("/games.png"));
        // No frame is stepped after the loader is made, so a cached picture has to be applied
        // during activation.
        Assert.True(second.m_Loaded);
        Assert.Same(picture, second.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(1, Requests("/games.png"));
        Assert.Same(picture, LoadExternalTexture._CachedSprites[_server.Url("/games.png")]);
    }

    [Fact]
    public void A_loader_without_an_address_of_its_own_takes_the_settings_default()
    {
        // Added to an active object, so the loader wakes before any address could be assigned.
        var loader = new GameObject("picture").AddComponent<LoadExternalTexture>();
        Assert.Equal(_server.Url("/games.png"), loader.URL);
    }

    [Fact]
    public void An_empty_address_counts_as_loaded_and_shows_only_the_default_sprite()
    {
        var loader = Loader("");
        Assert.True(loader.m_Loaded);
        Assert.Same(_default, loader.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(0, loader.DownloadsStarted);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/picture.png")]
    [InlineData("not an address")]
    public void Nothing_but_web_addresses_is_fetched(string url)
    {
        var loader = Loader(url);
        // Six seconds is longer than the 5 second retry, so a refused address must not start a
        // download later either.
        _stage.StepSeconds(6);
        Assert.False(loader.m_Loaded);
        Assert.Equal(0, loader.DownloadsStarted);
        Assert.Same(_default, loader.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_failed_download_is_tried_again_every_5_seconds_while_online_and_shows_the_picture_once_it_comes()
    {
        // The retry depends on being online, so the probe must have succeeded before the download
        // fails.
        var checker = new GameObject("InternetChecker").AddComponent<InternetChecker>();
        Assert.True(_stage.Harness.PumpUntil(() => checker.IsInternetAvailable, 15), "the checker never saw the server");
        var loader = Loader(_server.Url("/broken.png"));
        Assert.True(_stage.Harness.PumpUntil(() => loader.m_RefreshConection > 0, 15), "the failure did not arm a retry");
        Assert.Equal(1, Requests("/broken.png"));

        // The two steps bracket the interval: at 4.5 s there is still one download, and at 5.1 s
        // the second has started.
        _stage.StepSeconds(4.5f);
        Assert.Equal(1, loader.DownloadsStarted);
        _stage.StepSeconds(0.6f);
        Assert.Equal(2, loader.DownloadsStarted);

        // The second download may already have been answered with the old failure. The 20 second
        // allowance leaves room for another 5 second wait and a third attempt.
        _server.RouteBytes("/broken.png", PictureFile.Solid(8, 8, 0, 255, 0), "image/png");
        Assert.True(_stage.Harness.PumpUntil(() => loader.m_Loaded, 20), "the picture never came after the server was back");
        Assert.NotSame(_default, loader.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void A_download_that_fails_offline_is_not_tried_again_until_the_loader_is_enabled_again()
    {
        // The only checker in the scene is the inactive one from the constructor, so the failure
        // is met offline.
        var loader = Loader(_server.Url("/broken.png"));
        Assert.True(_stage.Harness.PumpUntil(() => Requests("/broken.png") == 1, 15), "the picture was never asked for");
        // A second of frames for the refusal to come back and be taken in (the connectivity check runs routines of its own).
        _stage.Harness.PumpUntil(() => false, 1);
        _stage.StepSeconds(6);
        Assert.Equal(1, loader.DownloadsStarted);
        Assert.True(loader.m_RefreshConection <= 0);

        // Enabling starts a download straight away, with no frame in between, which is why the
        // count is 2 on the next line.
        loader.Enabled = false;
        loader.Enabled = true;
        Assert.Equal(2, loader.DownloadsStarted);
    }

    [Fact]
    public void Disabling_a_loader_during_a_download_cancels_it()
    {
        _server.RouteBytes("/slow.png", PictureFile.Solid(8, 8, 1, 2, 3), "image/png", delay: TimeSpan.FromSeconds(1));
        var loader = Loader(_server.Url("/slow.png"));
        Assert.Equal(1, loader.DownloadsStarted);
        loader.Enabled = false;
        // Real time has to pass here, since the server holds its reply for one real second. The
        // frames stepped afterwards would let a late picture be taken in if the cancel had not
        // worked.
        Thread.Sleep(1200);
        _stage.Step(5);
        Assert.False(loader.m_Loaded);
        Assert.False(LoadExternalTexture._CachedSprites.ContainsKey(_server.Url("/slow.png")));
    }

    [Theory]
    [InlineData("/shop.jpg", "image/jpeg")]
    [InlineData("/shop.webp", "image/webp")]
    [InlineData("/shop.gif", "image/gif")]
    public void A_picture_in_any_common_format_shows(string path, string type)
    {
        // The GIF is green first and red second, so the green check below also proves that the
        // first frame is shown.
        var picture = type == "image/gif"
            ? PictureFile.Gif((0, 200, 0), (200, 0, 0))
            : PictureFile.Solid(12, 8, 0, 200, 0, format: type == "image/jpeg" ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Webp);
        _server.RouteBytes(path, picture, type);
        var loader = Loader(_server.Url(path));
        Assert.True(_stage.Harness.PumpUntil(() => loader.m_Loaded, 15), $"the {type} picture never showed");
        var shown = loader.GetComponent<SpriteRenderer>()!.Sprite!.Texture!;
        Assert.Equal(type == "image/gif" ? (1, 1) : (12, 8), (shown.Width, shown.Height));
        // The green of 200 is about 0.78 as a fraction; the 0.7 limit leaves room for lossy
        // formats.
        Assert.True(shown.GetPixel(0, 0).G > 0.7f, $"the {type} picture shows {shown.GetPixel(0, 0)}");
    }

    [Fact]
    public void A_picture_that_does_not_decode_is_asked_for_once_in_the_run_even_while_online()
    {
        // Being online matters: a failed download would be retried here, so a single request shows
        // that undecodable content is treated differently.
        var checker = new GameObject("InternetChecker").AddComponent<InternetChecker>();
        Assert.True(_stage.Harness.PumpUntil(() => checker.IsInternetAvailable, 15), "the checker never saw the server");
        _server.Route("/text.png", null, body: "<html>not found</html>");
        var loader = Loader(_server.Url("/text.png"));
        Assert.True(_stage.Harness.PumpUntil(() => Requests("/text.png") == 1, 15), "the picture was never asked for");
        _stage.Harness.PumpUntil(() => false, 1);
        Assert.Contains(_stage.Harness.LogLines, l => l.Message.Contains("is not a picture in a format this program reads; it is not asked for again"));

        // Past the retry of a failed download, again by the same loader enabled anew, and by a second loader of the address.
        _stage.StepSeconds(6);
        loader.Enabled = false;
        loader.Enabled = true;
        var second = Loader(_server.Url("/text.png"));
        _stage.StepSeconds(6);
        _stage.Harness.PumpUntil(() => false, 1);
        // Three chances to ask again have passed by now: the retry interval, the re-enabled loader
        // and a second loader with the same address.
        Assert.Equal(1, Requests("/text.png"));
        Assert.False(loader.m_Loaded || second.m_Loaded);
        Assert.Same(_default, second.GetComponent<SpriteRenderer>()!.Sprite);
    }
}
