using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Game.Controls;
using Flipora.Game.Table;

namespace Flipora.Game.Replay;

/// <summary>A kept game on disk: a compressed file of its header and its input tape.</summary>
public sealed class ReplayFile(ReplayHeader header, InputTape tape)
{
    public const string Extension = ".replay";

    /// <summary>The most a recording may take on disk; an hour's game takes well under a megabyte.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The most a recording may unpack to, so a small file cannot ask for a great deal of memory.</summary>
    public const int MaxUnpackedBytes = 64 * 1024 * 1024;

    /// <summary>The most a header may take: a game's header takes a few kilobytes, and a larger one would be parsed into memory.</summary>
    public const int MaxHeaderBytes = 1024 * 1024;

    public const string NotARecording = "not a recording";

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

    /// <summary>
    /// Reads a kept game; a file that is not one, or is damaged, throws <see cref="InvalidDataException"/> saying
    /// <see cref="NotARecording"/> or the byte of its unpacked content where it goes wrong.
    /// </summary>
    public static ReplayFile Read(string path)
    {
        if (Directory.Exists(path))
        {
            throw new InvalidDataException(NotARecording + " (it is a folder)");
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException("there is no such file", path);
        }
        // A pipe, a device or a socket reports no length, as an empty file does: none is opened, so none can block or run on.
        if (info.Length == 0)
        {
            throw new InvalidDataException(NotARecording + " (it is empty, or not a regular file)");
        }
        if (info.Length > MaxFileBytes)
        {
            throw new InvalidDataException(NotARecording + $" (it takes {info.Length} bytes, a recording at most {MaxFileBytes})");
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        // Read no further than the limit, even if the file grows meanwhile.
        var bytes = new byte[(int)Math.Min(info.Length, MaxFileBytes)];
        var read = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        return Read(read == bytes.Length ? bytes : bytes[..read]);
    }

    public static ReplayFile Read(byte[] bytes)
    {
        // Every recording is compressed: anything else is not one, and the decompressor's own complaint would not say so.
        if (bytes.Length < 2 || bytes[0] != 0x1f || bytes[1] != 0x8b)
        {
            throw new InvalidDataException(NotARecording);
        }
        var content = Unpack(bytes);
        if (!content.AsSpan().StartsWith(Magic))
        {
            throw new InvalidDataException(NotARecording);
        }
        using var r = new BinaryReader(new MemoryStream(content, writable: false), Encoding.UTF8);
        r.BaseStream.Position = Magic.Length;
        var header = ReadHeader(r, content);
        var tape = InputTape.ReadFrom(r);
        if (r.BaseStream.Position != content.Length)
        {
            var more = content.Length - r.BaseStream.Position;
            throw InputTape.DamagedAt(r.BaseStream.Position, more == 1 ? "1 byte follows the recording" : $"{more} bytes follow the recording");
        }
        return new ReplayFile(header, tape);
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

    /// <summary>The content, unpacked into memory no larger than <see cref="MaxUnpackedBytes"/>.</summary>
    private static byte[] Unpack(byte[] packed)
    {
        // Grown as it fills, to one byte past the limit, which tells a content at the limit from one beyond it.
        var content = new byte[Math.Min(Math.Max(packed.Length * 4, 4096), MaxUnpackedBytes + 1)];
        var length = 0;
        using var zip = new GZipStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
        while (true)
        {
            if (length == content.Length)
            {
                if (length > MaxUnpackedBytes)
                {
                    throw InputTape.DamagedAt(MaxUnpackedBytes, $"it unpacks to more than the {MaxUnpackedBytes} bytes of a recording");
                }
                Array.Resize(ref content, (int)Math.Min(2L * content.Length, MaxUnpackedBytes + 1));
            }
            int n;
            try
            {
                n = zip.Read(content, length, content.Length - length);
            }
            catch (InvalidDataException)
            {
                throw InputTape.DamagedAt(length, "its compressed data cannot be unpacked");
            }
            if (n == 0)
            {
                break;
            }
            length += n;
        }
        Array.Resize(ref content, length);
        return content;
    }

    private static ReplayHeader ReadHeader(BinaryReader r, byte[] content)
    {
        var at = r.BaseStream.Position;
        int size;
        try
        {
            size = r.Read7BitEncodedInt();
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException)
        {
            throw InputTape.DamagedAt(at, "its header has no length");
        }
        var start = r.BaseStream.Position;
        if (size < 0 || size > content.Length - start)
        {
            throw InputTape.DamagedAt(at, $"its header of {size} bytes is longer than the {content.Length - start} left");
        }
        if (size > MaxHeaderBytes)
        {
            throw InputTape.DamagedAt(at, $"its header of {size} bytes is longer than the {MaxHeaderBytes} a header may take");
        }
        r.BaseStream.Position = start + size;
        ReplayHeader? header;
        try
        {
            header = JsonSerializer.Deserialize(content.AsSpan((int)start, size), ReplayJsonContext.Default.ReplayHeader);
        }
        catch (JsonException e)
        {
            // The header is written on one line: its position in the line is its position in the header.
            var offset = e.LineNumber == 0 && e.BytePositionInLine is { } column ? start + column : start;
            throw InputTape.DamagedAt(offset, $"its header cannot be read at {e.Path ?? "$"}");
        }
        if (header is null)
        {
            throw InputTape.DamagedAt(start, "its header is empty");
        }
        if (Problem(header) is { } problem)
        {
            throw InputTape.DamagedAt(start, $"its header's {problem}");
        }
        return header;
    }

    /// <summary>What in a header that reads as JSON could not have been written by the game, if anything.</summary>
    private static string? Problem(ReplayHeader header)
    {
        if (!TableFingerprint.IsTableName(header.Table))
        {
            return "Table is not a table";
        }
        if (header.Format > ReplayHeader.CurrentFormat)
        {
            return $"Format {header.Format} is newer than this program's {ReplayHeader.CurrentFormat}";
        }
        if (header.Format < 0 || header.Format > 0 && string.IsNullOrEmpty(header.TableHash))
        {
            return "TableHash is missing";
        }
        if (header.PlayerCount is < 1 or > Multiplayer.MaxPlayers)
        {
            return $"PlayerCount is not 1 to {Multiplayer.MaxPlayers}";
        }
        if (header.FullScreenAdverts < 0)
        {
            return "FullScreenAdverts is below 0";
        }
        foreach (var (item, balance) in header.Balances)
        {
            if (balance < 0)
            {
                return $"Balances.{item} is below 0";
            }
        }
        var keys = header.Keys;
        foreach (var (name, bound) in (ReadOnlySpan<(string, Key[])>)[
            ("LeftFlipper", keys.LeftFlipper), ("RightFlipper", keys.RightFlipper), ("Plunger", keys.Plunger), ("Back", keys.Back),
            ("Menu", keys.Menu), ("NudgeLeft", keys.NudgeLeft), ("NudgeUp", keys.NudgeUp), ("NudgeRight", keys.NudgeRight),
            ("CardRed", keys.CardRed), ("CardBlack", keys.CardBlack), ("CardCollect", keys.CardCollect), ("Players1", keys.Players1),
            ("Players2", keys.Players2), ("Players3", keys.Players3), ("Players4", keys.Players4)])
        {
            foreach (var key in bound)
            {
                if (key <= Key.None || key >= Key.Count)
                {
                    return $"Keys.{name} holds a key this program does not know";
                }
            }
        }
        return null;
    }
}
