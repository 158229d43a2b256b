using System.Numerics;
using Flipora.Engine.Audio;
using Flipora.Engine.Audio.Synthesis;
using Flipora.Engine.Core;
using Flipora.Engine.Physics;
using Flipora.Engine.Rendering;
using Flipora.Engine.UI;
using Flipora.Game.Economy;
using Flipora.Game.Services;
using Flipora.Game.Table;

using Flipora.Game.Utils;

namespace Flipora.Game.Shell;

/// <summary>Builds the game's scenes: the loader, the main scene with its placed services, and a bare table for development.</summary>
public static class GameScenes
{
    public const string LoaderScene = "LoaderScene";
    public const string MainScene = "MainScene";

    /// <summary>The pull of a table in world units per second squared: low enough for a full plunger pull at the speed limit to round the top.</summary>
    public static readonly Vector2 TableGravity = new(0, -600);

    private const int SoundWaitSteps = 30;
    private static readonly TimeSpan SoundWaitSlice = TimeSpan.FromMilliseconds(6);

    /// <summary>Registers the resources and scenes, then starts the loader, which prepares and opens the main scene.</summary>
    public static void BuildStartScene(SceneSetup setup)
    {
        RegisterResources(setup);
        // The attract mode's runs are built from the same setup, on the resources registered here.
        Runtime.Services.Add(setup);
        SceneManager.Register(MainScene, () => BuildMainScene(setup), () => Preparation(setup));
        SceneManager.Register(LoaderScene, BuildLoaderScene);
        SceneManager.LoadScene(LoaderScene);
    }

    /// <summary>
    /// The work the loader spreads over its frames: the backend's own (sprite atlas, fonts), a check of every shipped document
    /// and the synthesised sounds.
    /// </summary>
    private static IReadOnlyList<Action> Preparation(SceneSetup setup)
    {
        var steps = new List<Action>();
        foreach (var document in GameResources.DocumentPaths().ToList())
        {
            steps.Add(() => GameResources.CheckDocument(document));
        }
        // After the documents: a backend that prepares its sprites on worker threads has them further along by then.
        if (setup.BackendPreparation is { } backend && setup.Sprites is { } sprites)
        {
            steps.AddRange(backend(sprites));
        }
        if (setup.Sounds is { } sounds)
        {
            // The clips are rendered on the worker threads while the loader draws the sprites; nothing reads the library until
            // the last step has waited for them. The steps between let the loader's bar move on while it waits.
            Task? rendering = null;
            steps.Insert(0, () => rendering = sounds.RenderAllAside());
            for (var i = 0; i < SoundWaitSteps; i++)
            {
                steps.Add(() => rendering!.Wait(SoundWaitSlice));
            }
            steps.Add(() => rendering!.Wait());
        }
        return steps;
    }

    private static void BuildLoaderScene()
    {
        AddCamera();
        var canvas = AddOverlayCanvas("LoaderCanvas");
        var loader = canvas.GameObject.AddComponent<LoaderScene>();
        loader.bg = UiNode("Background", canvas.Transform, Vector2.Zero, new Vector2(540, 960));
        loader.bg.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.09f);
        loader.logoFlipora = UiNode("Logo", canvas.Transform, new Vector2(0, 120), new Vector2(400, 120));
        var logo = loader.logoFlipora.AddComponent<Text>();
        logo.Value = "FLIPORA";
        logo.FontSize = 72;
        logo.Alignment = TextAnchor.MiddleCenter;
        logo.Color = new Color(1f, 0.85f, 0.3f);
        loader.loadingText = UiNode("LoadingText", canvas.Transform, new Vector2(0, -300), new Vector2(400, 50));
        var text = loader.loadingText.AddComponent<Text>();
        text.Value = "Loading...";
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleCenter;
        var bar = UiNode("Progress", canvas.Transform, new Vector2(0, -350), new Vector2(300, 12));
        bar.AddComponent<Image>().Color = new Color(1, 1, 1, 0.15f);
        var fill = UiNode("Fill", bar.Transform, Vector2.Zero, new Vector2(300, 12));
        ((RectTransform)fill.Transform).Pivot = new Vector2(0, 0.5f);
        ((RectTransform)fill.Transform).AnchoredPosition = new Vector2(-150, 0);
        fill.AddComponent<Image>().Color = new Color(1f, 0.8f, 0.25f);
        loader.ProgressFill = (RectTransform)fill.Transform;
    }

    /// <summary>The main scene: placed services first (registered as they are made), the root context last.</summary>
    public static void BuildMainScene(SceneSetup setup)
    {
        AddPlacedServices(setup);
        new GameObject("MainContext").AddComponent<MainContext>();
        new GameObject("AttractMode").AddComponent<Attract.AttractMode>();
    }

    /// <summary>
    /// A table on its own for development: the services it needs and the table started in play mode. A run hosted by the game
    /// (the attract mode's) finds the resources registered already, shared with its host.
    /// </summary>
    public static void BuildTableScene(SceneSetup setup, string table, bool resourcesRegistered = false)
    {
        if (!resourcesRegistered)
        {
            RegisterResources(setup);
        }
        // The executable may have started the rendering already: the same one is waited for.
        setup.Sounds?.RenderAllAside().Wait();
        AddPlacedServices(setup);
        var root = AddRoot();
        root.GetComponent<GameModel>()!.gameState.CurrentLevel = table;
        var wallet = root.GetComponent<PaymentsScript>()!;
        if (!Resources.Exists(table))
        {
            Log.Error($"no table resource \"{table}\"");
            return;
        }
        // The in-table screen builds the table, as in the game, once the wallet's store is ready (so it shows the upgrades
        // owned); a replay from the game-over popup then rebuilds it in place instead of stacking a second table.
        wallet.SignalOnStoreInitialized.AddOnce(static () => ScreenHolder.Instance.ShowScreen(ScreenIds.LevelScreen));
    }

    /// <summary>Registers the game's documents, sprites and screens, which every scene of the game loads from.</summary>
    public static void RegisterResources(SceneSetup setup)
    {
        setup.Sprites = GameResources.Register(setup.AssetsDirectory, setup.SpritesRead);
        setup.SpritesRead = null;
        Screens.ViewTable.RegisterResources();
    }

    /// <summary>
    /// The root object of a scene without the main scene's context: the saved game's model, then the wallet, which starts the
    /// store on its first frame.
    /// </summary>
    public static GameObject AddRoot()
    {
        var root = new GameObject("MainContext");
        root.AddComponent<GameModel>();
        root.AddComponent<PaymentsScript>();
        return root;
    }

    /// <summary>The objects every scene with a table places: physics, camera, sound, flying cash, the pool, the connectivity check and the navigator.</summary>
    public static void AddPlacedServices(SceneSetup setup)
    {
        PhysicsWorld.Install(TableGravity);
        AddCamera();
        // Before the navigator, whose screens deal cards from the pool, load pictures and set flying-cash targets as they are made.
        AddSoundModel(setup.Sounds);
        new GameObject("FloatCash").AddComponent<FloatCashScript>();
        new GameObject("ObjectPool").AddComponent<ObjectPool>();
        new GameObject("InternetChecker").AddComponent<InternetChecker>();
        var canvas = AddOverlayCanvas("Canvas");
        var holder = UiNode("ScreenHolder", canvas.Transform, Vector2.Zero, Vector2.Zero);
        ((RectTransform)holder.Transform).Stretch();
        holder.AddComponent<ScreenHolder>();
        holder.AddComponent<KeyboardFocus>();
    }

    private static void AddCamera()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().OrthographicSize = 420;
    }

    private static Canvas AddOverlayCanvas(string name)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(540, 960);
        var scaler = go.AddComponent<CanvasScalerCustom>();
        scaler._PortraitLayoutOnly = true;
        scaler._BorderColor = Screens.UiPalette.Margin;
        return canvas;
    }

    private static GameObject UiNode(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }

    /// <summary>The sound model with its looping source; silent without sounds.</summary>
    public static void AddSoundModel(SoundLibrary? sounds)
    {
        var go = new GameObject("SoundModel");
        var source = go.AddComponent<AudioSource>();
        source.Loop = true;
        var model = go.AddComponent<SoundModel>();
        model.AudioSource = source;
        model.EffectsSource = go.AddComponent<AudioSource>();
        if (sounds is not null)
        {
            SoundClips.Assign(model, sounds);
        }
        source.Clip = model.Sountrack1;
    }
}
