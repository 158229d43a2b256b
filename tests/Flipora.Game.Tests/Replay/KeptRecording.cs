using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Replay;

/// <summary>The committed keyboard game on table 1 taken apart into its header and tape, to be damaged and packed again.</summary>
internal sealed class KeptRecording
{
    public const string Score = "18966";

    public static string Path { get; } = System.IO.Path.Combine(
        Repository.Root, "tests", "Flipora.Game.Tests", "Replay", "Recordings", "keyboard-morvik-18966.replay");

    private static readonly byte[] Magic = "FLIPORA-REPLAY\n"u8.ToArray();

    public KeptRecording()
    {
        using var zip = new GZipStream(File.OpenRead(Path), CompressionMode.Decompress);
        using var r = new BinaryReader(zip, Encoding.UTF8);
        r.ReadBytes(Magic.Length);
        Header = JsonNode.Parse(r.ReadString())!.AsObject();
        using var rest = new MemoryStream();
        zip.CopyTo(rest);
        Tape = rest.ToArray();
        // After the clocks come three key arrays, each after its length, three arrays of ten touches, each a flag and its
        // point if set, and the screen's size.
        var at = 56;
        for (var keys = 0; keys < 3; keys++)
        {
            at += 4 + BitConverter.ToInt32(Tape, at);
        }
        for (var touch = 0; touch < 30; touch++)
        {
            at += Tape[at] == 0 ? 1 : 9;
        }
        FrameCountAt = at + 8;
    }

    public JsonObject Header { get; }

    public byte[] Tape { get; }

    /// <summary>Where in the tape its frame count stands; its frames begin 8 bytes on.</summary>
    public int FrameCountAt { get; }

    /// <summary>The unpacked content of a recording of this header and tape (header text as given).</summary>
    public static byte[] Content(string header, byte[] tape)
    {
        var content = new MemoryStream();
        using (var w = new BinaryWriter(content, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(header);
            w.Write(tape);
        }
        return content.ToArray();
    }

    public static byte[] Packed(byte[] content)
    {
        var packed = new MemoryStream();
        using (var zip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zip.Write(content);
        }
        return packed.ToArray();
    }

    public byte[] Packed(Action<JsonObject>? header = null, Action<byte[]>? tape = null)
    {
        var h = Header.DeepClone().AsObject();
        header?.Invoke(h);
        var t = (byte[])Tape.Clone();
        tape?.Invoke(t);
        return Packed(Content(h.ToJsonString(), t));
    }
}
