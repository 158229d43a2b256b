/*
 * Checks how LoopReader.Fill copies a clip into a buffer. The position is passed by reference and
 * carries over, so each call goes on where the previous one stopped. Without looping, the result
 * is the number of samples taken from the clip, and the rest of the buffer becomes zero.
 */
using Flipora.Desktop;

namespace Flipora.Window.Tests;

public sealed class LoopReaderTests
{
    [Fact]
    public void ALoopRunsOnFromTheLastSampleToTheFirstWithoutAGap()
    {
        var clip = Enumerable.Range(1, 10).Select(i => (float)i).ToArray();
        var position = 0;
        var heard = new List<float>();
        var buffer = new float[4];
        // Ten samples do not divide by a buffer of four, so the seam falls inside a buffer: the
        // third call gives 9, 10, 1, 2.
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal(4, LoopReader.Fill(clip, ref position, buffer, loop: true));
            heard.AddRange(buffer);
        }
        Assert.Equal(Enumerable.Range(0, 32).Select(i => (float)(i % 10 + 1)), heard);

        // A clip shorter than one buffer repeats within it.
        position = 0;
        var longBuffer = new float[25];
        LoopReader.Fill([1f, 2f, 3f], ref position, longBuffer, loop: true);
        Assert.Equal(Enumerable.Range(0, 25).Select(i => (float)(i % 3 + 1)), longBuffer);
    }

    [Fact]
    public void AClipThatDoesNotLoopEndsInSilence()
    {
        // Only samples 9 and 10 are left from here. The buffer starts full of nines, so the zeros
        // expected after them must have been written by Fill.
        var position = 8;
        var buffer = Enumerable.Repeat(9f, 4).ToArray();
        Assert.Equal(2, LoopReader.Fill(Enumerable.Range(1, 10).Select(i => (float)i).ToArray(), ref position, buffer, loop: false));
        Assert.Equal(new[] { 9f, 10f, 0f, 0f }, buffer);
        // The position carried over is already past the end of this one-sample clip. The empty
        // clip has nothing to wrap round to, so even a looping read must return 0.
        Assert.Equal(0, LoopReader.Fill([1f], ref position, buffer, loop: false));
        Assert.Equal(0, LoopReader.Fill([], ref position, buffer, loop: true));
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }
}
