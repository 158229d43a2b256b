using System.Diagnostics.CodeAnalysis;

namespace Flipora.Engine.Audio.Synthesis;

/// <summary>
/// Every synthesised sound of the game. <see cref="Load"/> reads and validates all presets under
/// <c>&lt;assets&gt;/sounds/effects/*.json</c> and <c>&lt;assets&gt;/sounds/music/*.json</c> at once (a bad file fails
/// here, naming file and field); rendering is separate, one clip per <see cref="RenderNext"/> call, so a loading
/// screen can spread it over frames and show <see cref="Progress"/>. A clip asked for before its turn is rendered
/// on the spot. Effects are named by their file names (the sound-effect ids), music by its file name ("menu", "ingame").
/// </summary>
public sealed class SoundLibrary
{
    public const string SoundsFolder = "sounds";
    public const string EffectsFolder = "effects";
    public const string MusicFolder = "music";

    private readonly List<Entry> _entries = [];
    private readonly Dictionary<string, Entry> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> _music = new(StringComparer.Ordinal);
    private readonly double _totalWeight;
    private double _renderedWeight;
    private int _next;
    private Task? _rendering;

    private SoundLibrary(string assetsFolder, Action<string>? skipBroken)
    {
        string sounds = Path.Combine(assetsFolder, SoundsFolder);
        if (!Directory.Exists(sounds))
        {
            throw new DirectoryNotFoundException($"no sound presets: folder \"{sounds}\" does not exist");
        }

        // Faults name files as the project sees them: "assets/sounds/effects/Bump1.json".
        string labelBase = Path.GetDirectoryName(Path.GetFullPath(assetsFolder).TrimEnd(Path.DirectorySeparatorChar)) ?? "";
        foreach (string file in PresetFiles(Path.Combine(sounds, EffectsFolder)))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (Read(() => SoundPresetLoader.LoadEffect(File.ReadAllText(file), Label(labelBase, file), name), skipBroken) is not { } preset)
            {
                continue;
            }
            var entry = new Entry(preset, null, EstimateWeight(preset));
            _entries.Add(entry);
            _effects.Add(name, entry);
        }

        foreach (string file in PresetFiles(Path.Combine(sounds, MusicFolder)))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (Read(() => SoundPresetLoader.LoadMusic(File.ReadAllText(file), Label(labelBase, file), name), skipBroken) is not { } preset)
            {
                continue;
            }
            var entry = new Entry(null, preset, EstimateWeight(preset));
            _entries.Add(entry);
            _music.Add(name, entry);
        }

        foreach (var entry in _entries)
        {
            _totalWeight += entry.Weight;
        }

        EffectNames = [.. _effects.Keys];
        MusicNames = [.. _music.Keys];
    }

    /// <summary>Names of the effects, in file-name order.</summary>
    public IReadOnlyList<string> EffectNames { get; }

    public IReadOnlyList<string> MusicNames { get; }

    /// <summary>Effects and music together.</summary>
    public int Count => _entries.Count;

    public int RenderedCount { get; private set; }

    public bool IsComplete => RenderedCount == _entries.Count;

    /// <summary>0 to 1, weighted by the expected rendering work, so the long music loops move it most.</summary>
    public double Progress => _totalWeight <= 0 ? 1 : Math.Min(1, _renderedWeight / _totalWeight);

    /// <summary>Reads and validates every preset under <paramref name="assetsFolder"/>; renders nothing yet.</summary>
    /// <param name="skipBroken">
    /// Told about each preset that cannot be read (naming the file and the field), which is then left out so its sound is
    /// silent; without it the first such preset throws.
    /// </param>
    /// <exception cref="SoundPresetException">A preset is invalid; the message names the file and field.</exception>
    public static SoundLibrary Load(string assetsFolder, Action<string>? skipBroken = null)
    {
        ArgumentNullException.ThrowIfNull(assetsFolder);
        return new SoundLibrary(assetsFolder, skipBroken);
    }

    private static T? Read<T>(Func<T> load, Action<string>? skipBroken) where T : class
    {
        try
        {
            return load();
        }
        catch (Exception e) when (skipBroken is not null && e is SoundPresetException or IOException or UnauthorizedAccessException)
        {
            skipBroken(e.Message + "; the sound is left out");
            return null;
        }
    }

    /// <summary>Renders the next clip not yet rendered and returns it; null when all are done.</summary>
    public SynthesizedClip? RenderNext()
    {
        while (_next < _entries.Count)
        {
            var entry = _entries[_next++];
            if (entry.Clip is null)
            {
                return Render(entry);
            }
        }

        return null;
    }

    /// <summary>
    /// Renders every clip not yet rendered, spread over the processor's cores. Each render reads only its own preset,
    /// so the samples are the same as one at a time; the library's own state is updated on the calling thread.
    /// </summary>
    /// <summary>
    /// Renders every clip on worker threads, once: the first call starts it and every call gets the same task, so a program can
    /// start the work as early as it likes and the loader still waits for that one rendering.
    /// </summary>
    public Task RenderAllAside() => _rendering ??= Task.Run(RenderAll);

    public void RenderAll()
    {
        var pending = new List<Entry>();
        foreach (var entry in _entries)
        {
            if (entry.Clip is null)
            {
                pending.Add(entry);
            }
        }

        // Longest first, so the music loops do not end up waiting behind the effects.
        pending.Sort((a, b) => b.Weight.CompareTo(a.Weight));
        var clips = new SynthesizedClip[pending.Count];
        Parallel.For(0, pending.Count, i => clips[i] = RenderClip(pending[i]));
        for (int i = 0; i < pending.Count; i++)
        {
            Store(pending[i], clips[i]);
        }

        _next = _entries.Count;
    }

    /// <exception cref="KeyNotFoundException">There is no effect preset of that name.</exception>
    public SynthesizedClip GetEffect(string name)
    {
        return TryGetEffect(name, out var clip) ? clip : throw new KeyNotFoundException($"no sound effect named \"{name}\"");
    }

    public bool TryGetEffect(string name, [NotNullWhen(true)] out SynthesizedClip? clip)
    {
        return TryGet(_effects, name, out clip);
    }

    /// <exception cref="KeyNotFoundException">There is no music preset of that name.</exception>
    public SynthesizedClip GetMusic(string name)
    {
        return TryGetMusic(name, out var clip) ? clip : throw new KeyNotFoundException($"no music named \"{name}\"");
    }

    public bool TryGetMusic(string name, [NotNullWhen(true)] out SynthesizedClip? clip)
    {
        return TryGet(_music, name, out clip);
    }

    private bool TryGet(Dictionary<string, Entry> map, string name, [NotNullWhen(true)] out SynthesizedClip? clip)
    {
        if (!map.TryGetValue(name, out var entry))
        {
            clip = null;
            return false;
        }

        clip = entry.Clip ?? Render(entry);
        return true;
    }

    private static SynthesizedClip RenderClip(Entry entry)
    {
        return entry.Effect is not null ? EffectRenderer.Render(entry.Effect) : MusicRenderer.Render(entry.Music!);
    }

    private SynthesizedClip Render(Entry entry) => Store(entry, RenderClip(entry));

    private SynthesizedClip Store(Entry entry, SynthesizedClip clip)
    {
        entry.Clip = clip;
        RenderedCount++;
        _renderedWeight += entry.Weight;
        return clip;
    }

    private static string[] PresetFiles(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static string Label(string labelBase, string file)
    {
        string full = Path.GetFullPath(file);
        string label = labelBase.Length == 0 ? full : Path.GetRelativePath(labelBase, full);
        return label.Replace(Path.DirectorySeparatorChar, '/');
    }

    private static double EstimateWeight(EffectPreset preset)
    {
        double work = 0;
        foreach (var layer in preset.Layers)
        {
            work += LayerRenderer.Span(layer, -1);
        }

        return work * preset.Channels;
    }

    private static double EstimateWeight(MusicPreset preset)
    {
        double work = 0;
        foreach (var track in preset.Tracks)
        {
            work += track.Notes.Count * track.Instrument.Layers.Count * MusicRenderer.LoopFrames(preset) / (double)preset.TotalSteps * 4;
        }

        return (work + MusicRenderer.LoopFrames(preset)) * preset.Channels;
    }

    private sealed class Entry(EffectPreset? effect, MusicPreset? music, double weight)
    {
        public EffectPreset? Effect { get; } = effect;

        public MusicPreset? Music { get; } = music;

        public double Weight { get; } = weight;

        public SynthesizedClip? Clip { get; set; }
    }
}
