/*
 * Flushes the queued drawing, copies the frame buffer into native memory, forces it opaque and
 * exports it, all inside one call that must come while the frame is still being drawn.
 */
using Raylib_cs;

namespace Flipora.Desktop;

/// <summary>Saves what has been drawn this frame, before the buffers are swapped, as an opaque PNG.</summary>
internal static unsafe class Screenshot
{
    public static void Save(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }
        // Raylib queues draw calls in a batch; without this flush the shapes still queued would be
        // missing from the pixels read below.
        Rlgl.DrawRenderBatchActive();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var count = width * height;
            for (var i = 0; i < count; i++)
            {
                pixels[i * 4 + 3] = 255;
            }
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (!Raylib.ExportImage(image, path))
            {
                throw new IOException($"screenshot {path} could not be written");
            }
        }
        finally
        {
            // The buffer was allocated natively, so the garbage collector never reclaims it; the
            // finally block also covers a failed export.
            Raylib.MemFree(pixels);
        }
    }
}
