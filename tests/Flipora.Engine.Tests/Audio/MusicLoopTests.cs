using System.Text.Json;
using System.Text.Json.Nodes;
using Flipora.Engine.Audio.Synthesis;

namespace Flipora.Engine.Tests.Audio;

public sealed class MusicLoopTests
{
    // If the loop is seamless, playing it twice must sound exactly like rendering the same music over twice
    // as many bars: whatever rings past the end has to be at the start already.
    [Theory]
    [InlineData("menu")]
    [InlineData("ingame")]
    public void Loop_played_twice_equals_the_music_rendered_over_twice_the_bars(string name)
    {
        string path = AssetsFolder.Music(name);
        string json = File.ReadAllText(path);
        var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        node["bars"] = node["bars"]!.GetValue<int>() * 2;

        var once = MusicRenderer.Render(SoundPresetLoader.LoadMusic(json, path, name));
        var twice = MusicRenderer.Render(SoundPresetLoader.LoadMusic(node.ToJsonString(), path, name));

        Assert.Equal(2 * once.Samples.Length, twice.Samples.Length);
        int worst = 0;
        int worstAt = 0;
        for (int i = 0; i < once.Samples.Length; i++)
        {
            int d = Math.Max(Math.Abs(twice.Samples[i] - once.Samples[i]), Math.Abs(twice.Samples[i + once.Samples.Length] - once.Samples[i]));
            if (d > worst)
            {
                worst = d;
                worstAt = i;
            }
        }

        Assert.True(worst <= 4, $"differs by {worst} at sample {worstAt}");
    }

    [Fact]
    public void A_note_held_over_the_end_of_the_loop_carries_on_at_its_start()
    {
        // One sustained pad chord on the last bar only: without the wrap the loop would jump from the chord to silence.
        const string json = """
        {
          "bpm": 120, "bars": 2, "channels": 1,
          "instruments": { "pad": { "layers": [ { "wave": "saw", "envelope": { "attack": 0.05, "decay": 0, "sustain": 1, "release": 0.6 } } ] } },
          "patterns": { "rest": ". . . . . . . . . . . . . . . .", "held": "A3+E4 - - - - - - - - - - - - - - -" },
          "tracks": [ { "instrument": "pad", "patterns": [ "rest", "held" ] } ]
        }
        """;
        var clip = MusicRenderer.Render(SoundPresetLoader.LoadMusic(json, "fixture.json", "fixture"));

        var s = clip.Samples;
        int releaseAtStart = 0;
        for (int i = 0; i < 4410; i++)
        {
            releaseAtStart = Math.Max(releaseAtStart, Math.Abs((int)s[i]));
        }

        Assert.True(releaseAtStart > 1000, "the release of the last chord is missing from the start of the loop");
        Assert.True(Math.Abs(s[^1] - s[0]) < 0.05 * short.MaxValue, $"jump of {Math.Abs(s[^1] - s[0])} at the seam");
    }
}
