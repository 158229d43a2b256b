using System.Buffers.Binary;

namespace Flipora.Engine.Tests.UI;

/// <summary>
/// The smallest TrueType file the reader takes: two glyphs ("A" the second), one character map, each table at a known place,
/// so a test can damage one field of one table.
/// </summary>
internal sealed class TinyFont
{
    private readonly Dictionary<string, byte[]> _tables = new(StringComparer.Ordinal);

    public TinyFont(bool format12 = false)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 2);
        var maxp = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(maxp, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(maxp.AsSpan(4), 2);
        var hmtx = new byte[8];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx, 500);
        BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4), 600);
        // Glyph 0 has no outline; glyph 1 a header of 12 bytes (short offsets count in twos).
        var loca = new byte[6];
        BinaryPrimitives.WriteUInt16BigEndian(loca.AsSpan(4), 6);
        _tables["cmap"] = format12 ? Format12Map() : Format4Map();
        _tables["glyf"] = new byte[12];
        _tables["head"] = head;
        _tables["hhea"] = hhea;
        _tables["hmtx"] = hmtx;
        _tables["loca"] = loca;
        _tables["maxp"] = maxp;
    }

    public byte[] this[string table] => _tables[table];

    /// <summary>The file: its directory, then the tables in the order of their names.</summary>
    public byte[] Bytes(Action<byte[]>? directory = null)
    {
        var names = _tables.Keys.Order(StringComparer.Ordinal).ToArray();
        var at = 12 + 16 * names.Length;
        var file = new List<byte>(new byte[at]);
        var bytes = new byte[at];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)names.Length);
        for (var i = 0; i < names.Length; i++)
        {
            var rec = bytes.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(rec, Tag(names[i]));
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)file.Count);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)_tables[names[i]].Length);
            file.AddRange(_tables[names[i]]);
        }
        var result = file.ToArray();
        bytes.CopyTo(result, 0);
        directory?.Invoke(result);
        return result;
    }

    /// <summary>Where the table's record stands in the directory (tag, checksum, offset, length).</summary>
    public int RecordOf(string table) => 12 + 16 * Array.IndexOf(_tables.Keys.Order(StringComparer.Ordinal).ToArray(), table);

    private static uint Tag(string name) => BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(name));

    private static byte[] Format4Map()
    {
        // Windows Unicode, format 4: the segment "A" to glyph 1, then the closing segment.
        var map = new byte[4 + 8 + 14 + 4 * 2 * 2 + 2];
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(map.AsSpan(8), 12);
        var sub = map.AsSpan(12);
        BinaryPrimitives.WriteUInt16BigEndian(sub, 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub[2..], (ushort)sub.Length);
        BinaryPrimitives.WriteUInt16BigEndian(sub[6..], 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub[14..], 'A');
        BinaryPrimitives.WriteUInt16BigEndian(sub[16..], 0xFFFF);
        BinaryPrimitives.WriteUInt16BigEndian(sub[20..], 'A');
        BinaryPrimitives.WriteUInt16BigEndian(sub[22..], 0xFFFF);
        BinaryPrimitives.WriteInt16BigEndian(sub[24..], 1 - 'A');
        BinaryPrimitives.WriteInt16BigEndian(sub[26..], 1);
        return map;
    }

    private static byte[] Format12Map()
    {
        // Windows full Unicode, format 12: one group, "A" to glyph 1.
        var map = new byte[4 + 8 + 16 + 12];
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(map.AsSpan(6), 10);
        BinaryPrimitives.WriteUInt32BigEndian(map.AsSpan(8), 12);
        var sub = map.AsSpan(12);
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub[4..], (uint)sub.Length);
        BinaryPrimitives.WriteUInt32BigEndian(sub[12..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(sub[16..], 'A');
        BinaryPrimitives.WriteUInt32BigEndian(sub[20..], 'A');
        BinaryPrimitives.WriteUInt32BigEndian(sub[24..], 1);
        return map;
    }
}
