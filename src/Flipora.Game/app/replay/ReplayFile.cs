using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Flipora.Engine.Hosting;

namespace Flipora.Game.Replay;

/// <summary>A kept game on disk: a compressed file of its header and its input tape.</summary>
public sealed class ReplayFile(ReplayHeader header, InputTape tape)
{
    public const string Extension = ".replay";

    private static readonly byte[] Magic = "FLIPORA-REPLAY\n"u8.ToArray();

    public ReplayHeader Header { get; } = header;

    public InputTape Tape { get; } = tape;

    /// <summary>Writes the file whole or not at all: into a file beside it, then moved over it.</summary>
    public void Write(string path)
    {
        var partial = path + ".partial";
        try
        {
            using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write))
            {
                using (var zip = new GZipStream(file, CompressionLevel.Fastest, leaveOpen: true))
                using (var w = new BinaryWriter(zip, Encoding.UTF8, leaveOpen: true))
                {
                    w.Write(Magic);
                    w.Write(JsonSerializer.Serialize(Header, ReplayJsonContext.Default.ReplayHeader));
                    Tape.WriteTo(w);
                }
                file.Flush(flushToDisk: true);
            }
            File.Move(partial, path, overwrite: true);
        }
        catch
        {
            // A full or failing disk leaves no half-written file behind.
            File.Delete(partial);
            throw;
        }
    }

    /// <summary>Reads a kept game; a file that is not one, or is damaged, throws <see cref="InvalidDataException"/> saying why.</summary>
    public static ReplayFile Read(string path) => Read(File.ReadAllBytes(path));

    public static ReplayFile Read(byte[] bytes)
    {
        // Every recording is compressed: anything else is not one, and the decompressor's own complaint would not say so.
        if (bytes.Length < 2 || bytes[0] != 0x1f || bytes[1] != 0x8b)
        {
            throw new InvalidDataException("it is not a recorded game of this program");
        }
        try
        {
            using var zip = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress);
            using var r = new BinaryReader(zip, Encoding.UTF8);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
            {
                throw new InvalidDataException("it is not a recorded game of this program");
            }
            var header = JsonSerializer.Deserialize(r.ReadString(), ReplayJsonContext.Default.ReplayHeader)
                ?? throw new InvalidDataException("its header is empty");
            if (header.Table.Length == 0)
            {
                throw new InvalidDataException("its header names no table");
            }
            return new ReplayFile(header, InputTape.ReadFrom(r));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"its header cannot be read ({e.Message})");
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("it ends early");
        }
    }

    /// <summary>Only the header, for choosing which kept games to keep.</summary>
    public static ReplayHeader? TryReadHeader(string path)
    {
        try
        {
            return Read(path).Header;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }
}
