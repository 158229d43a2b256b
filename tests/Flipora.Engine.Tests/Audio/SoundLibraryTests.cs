/*
 * Checks the shipped sound presets as rendered audio: which clips exist, how long and loud they
 * are, whether the soundtracks loop without a jump, and whether rendering is repeatable. Most
 * tests only read the library of the class fixture, which is loaded and fully rendered once. The
 * tests about the rendering steps load a library of their own, because they need one with nothing
 * rendered yet. AudibleSpan and AssertAudibleWithoutClipping do the measuring on the raw 16-bit
 * samples.
 */
using Flipora.Engine.Audio.Synthesis;

namespace Flipora.Engine.Tests.Audio;

public sealed class SoundLibraryTests(RenderedLibraryFixture fixture) : IClassFixture<RenderedLibraryFixture>
{
    // Every sound-effect id that has a clip; the two soundtrack ids and "Welcome" have none.
    private static readonly string[] EffectIds =
    [
        "Wrong1", "Wrong2", "Good1", "Good2", "Fliper", "Fliper2", "Bump1", "Bump2", "Bump3",
        "BumpBonus1", "BumpBonus2", "BumpBonus3", "RedHole", "RedHoleShot", "TeleportStart", "TeleportEnd",
        "FiveSipkaStart", "FiveSipkaEnd", "GoldAdd", "Fireworks", "StartovacStart", "StartovacEnd",
        "ButtonClick", "Nehehe", "Fish1", "Fish2", "SiZabil", "Nudge", "BallSaved", "NewBest",
    ];

    /// <summary>
    /// xUnit makes a new instance of this class for each test, but the fixture behind this field is
    /// the same one.
    /// </summary>
    private readonly SoundLibrary _library = fixture.Library;

    /// <summary>
    /// The cases come from the list above, not from the library, so a missing preset fails under
    /// its own id.
    /// </summary>
    public static TheoryData<string> EffectIdData() => [.. EffectIds];

    [Fact]
    public void There_is_one_effect_preset_per_effect_id_and_a_menu_and_a_table_soundtrack()
    {
        // Both sides are sorted, so the order of loading does not matter, but a missing or an
        // extra preset fails.
        Assert.Equal(EffectIds.Order(StringComparer.Ordinal), _library.EffectNames.Order(StringComparer.Ordinal));
        Assert.Equal(["ingame", "menu"], _library.MusicNames.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(EffectIdData))]
    public void Effect_is_short_audible_and_below_full_scale(string id)
    {
        var clip = _library.GetEffect(id);

        Assert.False(clip.Loop);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Duration, 0.02, 3.0);
        AssertAudibleWithoutClipping(clip);
    }

    // The sounds of play are punchy: how long each stays within 40 dB of its peak.
    [Theory]
    [InlineData("Fliper", 0.08)]
    [InlineData("Bump1", 0.25)]
    [InlineData("Bump2", 0.25)]
    [InlineData("Bump3", 0.25)]
    [InlineData("Wrong1", 1.2)]
    [InlineData("Wrong2", 1.2)]
    [InlineData("NewBest", 1.0)]
    public void Play_sound_is_over_quickly(string id, double audibleSeconds)
    {
        var clip = _library.GetEffect(id);
        var (from, to) = AudibleSpan(clip, -40);

        // The span is in frames, not samples, so the channel count plays no part. At 44100 Hz a
        // limit of 0.08 s is 3528 frames, which leaves room for 16 windows of 220.
        double heard = (to - from) / (double)clip.SampleRate;
        Assert.True(heard <= audibleSeconds, $"{id} is heard for {heard:0.000} s, longer than {audibleSeconds} s");
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("ingame")]
    public void Soundtrack_is_a_stereo_loop_of_sensible_length(string name)
    {
        var clip = _library.GetMusic(name);

        Assert.True(clip.Loop);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Duration, 8.0, 20.0);
        AssertAudibleWithoutClipping(clip);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("ingame")]
    public void Soundtrack_seam_is_no_bigger_than_the_steps_inside_the_loop(string name)
    {
        var clip = _library.GetMusic(name);
        int ch = clip.Channels;
        var steps = new List<int>(clip.Samples.Length);
        // Samples of the channels alternate, so the one before in the same channel lies ch places
        // back; the first frame has none and is skipped.
        for (int i = ch; i < clip.Samples.Length; i++)
        {
            steps.Add(Math.Abs(clip.Samples[i] - clip.Samples[i - ch]));
        }

        steps.Sort();
        // An 8 s stereo loop has 705598 steps; index 704892 leaves the 705 largest above it, so a
        // few sharp attacks do not raise the limit.
        int typicalLarge = steps[(int)(steps.Count * 0.999)];
        for (int c = 0; c < ch; c++)
        {
            // Compares each channel with itself: with 10 stereo samples, 8 goes with 0 and 9 with
            // 1.
            int seam = Math.Abs(clip.Samples[clip.Samples.Length - ch + c] - clip.Samples[c]);
            // The second bound caps the jump at 1638 of 32767, even where the music itself takes
            // larger steps.
            Assert.True(seam <= typicalLarge && seam < 0.05 * short.MaxValue,
                $"channel {c}: the jump from the last frame to the first is {seam}, inside the loop 99.9% of steps are <= {typicalLarge}");
        }
    }

    [Fact]
    public void Rendering_again_one_clip_at_a_time_gives_the_same_samples_as_rendering_all_at_once()
    {
        var again = SoundLibrary.Load(AssetsFolder.Path);
        // RenderNext returns null once nothing is left, so the empty loop renders the whole
        // library clip by clip; the fixture used RenderAll.
        while (again.RenderNext() is not null)
        {
        }

        foreach (string name in _library.EffectNames)
        {
            Assert.True(_library.GetEffect(name).Samples.AsSpan().SequenceEqual(again.GetEffect(name).Samples), name);
        }

        foreach (string name in _library.MusicNames)
        {
            Assert.True(_library.GetMusic(name).Samples.AsSpan().SequenceEqual(again.GetMusic(name).Samples), name);
        }
    }

    [Fact]
    public void No_two_effects_sound_the_same()
    {
        var seen = new Dictionary<string, string>();
        foreach (string name in _library.EffectNames)
        {
            var samples = _library.GetEffect(name).Samples;
            // Arrays are compared by reference as dictionary keys, so the samples are hashed into
            // a string, which is compared by content.
            string key = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan())));
            Assert.False(seen.TryGetValue(key, out string? twin), $"{name} renders exactly like {twin}");
            seen[key] = name;
        }
    }

    [Fact]
    public void Renders_one_clip_per_step_with_rising_progress_and_serves_early_requests_on_the_spot()
    {
        // The fixture's library is complete already, so progress from 0 can only be seen on a new
        // one.
        var library = SoundLibrary.Load(AssetsFolder.Path);
        Assert.Equal(0, library.Progress);

        // Asked for before any step, the clip is rendered inside this call, which the count of 1
        // shows.
        var early = library.GetEffect("SiZabil");
        Assert.Equal(1, library.RenderedCount);

        double last = library.Progress;
        var rendered = new List<string>();
        while (library.RenderNext() is { } clip)
        {
            rendered.Add(clip.Name);
            Assert.True(library.Progress >= last);
            last = library.Progress;
            // The one more is the early clip: after the first step rendered holds 1 name and the
            // library counts 2.
            Assert.Equal(rendered.Count + 1, library.RenderedCount);
        }

        Assert.True(library.IsComplete);
        Assert.Equal(1.0, library.Progress, 9);
        Assert.DoesNotContain("SiZabil", rendered);
        // The early clip was not rendered a second time by the steps.
        Assert.Equal(library.Count - 1, rendered.Count);
        Assert.Same(early, library.GetEffect("SiZabil"));
        Assert.Null(library.RenderNext());
    }

    /// <summary>The frames from the first to the last 5 ms window whose level is within <paramref name="db"/> of the loudest.</summary>
    private static (int From, int To) AudibleSpan(SynthesizedClip clip, double db)
    {
        // Integer division gives windows of 220 frames at 44100 Hz; frames left over at the end
        // are not measured.
        int window = clip.SampleRate / 200, frames = clip.Samples.Length / clip.Channels;
        var levels = new double[frames / window];
        for (int w = 0; w < levels.Length; w++)
        {
            double energy = 0;
            for (int i = w * window * clip.Channels; i < (w + 1) * window * clip.Channels; i++)
            {
                energy += (double)clip.Samples[i] * clip.Samples[i];
            }

            // Energy of all channels is divided by frames alone. That scales each window of a clip
            // alike, so the comparison with the loudest one still holds.
            levels[w] = Math.Sqrt(energy / window);
        }

        // Decibels of amplitude: -40 gives a factor of 0.01, so with a loudest window of 8000 the
        // threshold is 80.
        double threshold = levels.Max() * Math.Pow(10, db / 20);
        int first = Array.FindIndex(levels, l => l >= threshold), last = Array.FindLastIndex(levels, l => l >= threshold);
        // The end is exclusive, hence the + 1: windows 2 to 5 of 220 frames give 440 to 1320.
        return (first * window, (last + 1) * window);
    }

    private static void AssertAudibleWithoutClipping(SynthesizedClip clip)
    {
        int peak = 0;
        double energy = 0;
        foreach (short s in clip.Samples)
        {
            // Widened to int first, because Math.Abs of the short -32768 would overflow and throw.
            peak = Math.Max(peak, Math.Abs((int)s));
            energy += (double)s * s;
        }

        // Relative to full scale, so the limit of 0.01 below stands for a level of about 328.
        double rms = Math.Sqrt(energy / clip.Samples.Length) / short.MaxValue;
        Assert.True(rms > 0.01, $"{clip.Name}: rms {rms:0.0000} is next to silence");
        // The highest peak that passes is 31128 of 32767.
        Assert.True(peak <= 0.95 * short.MaxValue, $"{clip.Name}: peak {peak} reaches full scale");
    }
}
