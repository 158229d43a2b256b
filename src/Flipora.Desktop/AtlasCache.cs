using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Flipora.Engine.Core;
using Flipora.Engine.Rendering;

namespace Flipora.Desktop;

/// <summary>
/// Keeps rasterised atlases on disk, so a start after the first reads its sprites instead of drawing every SVG again. An entry
/// is named by a hash of everything the pixels depend on (each SVG's bytes and size, the scale, the page size, this build of the
/// rasteriser): an edited sprite or another window size is simply another entry. A cache that cannot be read or written is
/// logged and left aside; the sprites are then rasterised as without it.
/// </summary>
internal sealed class AtlasCache
{
    private const uint Magic = 0x534C5441; // "ATLS"
    private const int FormatVersion = 1;

    /// <summary>Entries kept per sheet: one for each window size played at lately.</summary>
    private const int KeptPerSheet = 3;

    /// <summary>How long a half-written entry must have stood still before it counts as left by a game that was killed.</summary>
    private static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(10);

    private readonly string _directory;
    private readonly TimeProvider _clock;
    private readonly Action<string> _warn;

    /// <param name="warn">Where its warnings go; the log by default (a worker thread's are handed to the main thread's log).</param>
    public AtlasCache(string directory, TimeProvider clock, Action<string>? warn = null)
    {
        _directory = directory;
        _clock = clock;
        _warn = warn ?? Log.Warning;
    }

    /// <summary>The same cache with its warnings sent elsewhere.</summary>
    public AtlasCache WarningTo(Action<string> warn) => new(_directory, _clock, warn);

    /// <summary>The entry's file for the sheet at the scale, or null when a sprite's file cannot be read (it is rasterised and reported then).</summary>
    public string? EntryFor(SpriteSheet sheet, float scale, int pageWidth)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> number = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(number, FormatVersion);
        BinaryPrimitives.WriteSingleLittleEndian(number[4..], scale);
        hash.AppendData(number);
        BinaryPrimitives.WriteInt32LittleEndian(number, pageWidth);
        BinaryPrimitives.WriteInt32LittleEndian(number[4..], sheet.Sprites.Count);
        hash.AppendData(number);
        hash.AppendData(typeof(AtlasCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        foreach (var sprite in sheet.Sprites)
        {
            if (sprite.SourcePath is not { } path)
            {
                return null;
            }
            hash.AppendData(Encoding.UTF8.GetBytes(sprite.Name));
            BinaryPrimitives.WriteSingleLittleEndian(number, sprite.Size.X);
            BinaryPrimitives.WriteSingleLittleEndian(number[4..], sprite.Size.Y);
            hash.AppendData(number);
            try
            {
                hash.AppendData(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        var key = Convert.ToHexString(hash.GetHashAndReset(), 0, 12).ToLowerInvariant();
        return Path.Combine(_directory, $"atlas-{Sanitised(sheet.Name)}-{key}.bin");
    }

    /// <summary>The layout stored in the entry, or null when there is none or it does not hold the sheet's sprites.</summary>
    public AtlasLayout? TryLoad(string entry, int spriteCount)
    {
        if (!File.Exists(entry))
        {
            return null;
        }
        PixelBuffer[]? pages = null;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(entry));
            if (reader.ReadUInt32() != Magic || reader.ReadInt32() != FormatVersion)
            {
                throw new InvalidDataException("not an atlas of this version");
            }
            var scale = reader.ReadSingle();
            var pageWidth = reader.ReadInt32();
            var pageCount = reader.ReadInt32();
            if (pageWidth is <= 0 or > 4096 || pageCount < 0 || pageCount > spriteCount || reader.ReadInt32() != spriteCount)
            {
                throw new InvalidDataException("its header does not fit the sprites");
            }
            var regions = new (int, int, int, int, int)[spriteCount];
            for (var i = 0; i < spriteCount; i++)
            {
                regions[i] = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            }
            var heights = new int[pageCount];
            pages = new PixelBuffer[pageCount];
            for (var p = 0; p < pageCount; p++)
            {
                heights[p] = reader.ReadInt32();
                if (heights[p] is <= 0 or > 4096)
                {
                    throw new InvalidDataException("a page has no height");
                }
                pages[p] = new PixelBuffer(pageWidth, heights[p]);
                if (reader.BaseStream.ReadAtLeast(pages[p].Span, pages[p].Length, throwOnEndOfStream: false) != pages[p].Length)
                {
                    throw new InvalidDataException("it ends inside a page");
                }
            }
            foreach (var (page, x, y, w, h) in regions)
            {
                if ((uint)page >= (uint)pageCount || x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > pageWidth || y + h > heights[page])
                {
                    throw new InvalidDataException("a sprite lies outside its page");
                }
            }
            reader.Dispose();
            // Marks the entry as used, so it outlives those of window sizes no longer played at.
            File.SetLastAccessTimeUtc(entry, _clock.GetUtcNow().UtcDateTime);
            return new AtlasLayout { Scale = scale, PageWidth = pageWidth, PageHeights = heights, Pages = pages, Regions = regions };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            foreach (var page in pages ?? [])
            {
                page?.Dispose();
            }
            _warn($"sprite cache {entry} is left aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the entry whole (a crash leaves no half file) and removes the sheet's entries beyond the few used last.</summary>
    public void Save(string entry, string sheetName, AtlasLayout layout)
    {
        var temporary = entry + ".tmp";
        try
        {
            Directory.CreateDirectory(_directory);
            using (var writer = new BinaryWriter(File.Create(temporary)))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(layout.Scale);
                writer.Write(layout.PageWidth);
                writer.Write(layout.Pages.Length);
                writer.Write(layout.Regions.Length);
                foreach (var (page, x, y, w, h) in layout.Regions)
                {
                    writer.Write(page);
                    writer.Write(x);
                    writer.Write(y);
                    writer.Write(w);
                    writer.Write(h);
                }
                for (var p = 0; p < layout.Pages.Length; p++)
                {
                    writer.Write(layout.PageHeights[p]);
                    writer.Write(layout.Pages[p].Span);
                }
            }
            File.Move(temporary, entry, overwrite: true);
            RemoveAllButRecent(sheetName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"sprite cache {entry} could not be written: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next start rasterises again.
            }
        }
    }

    private void RemoveAllButRecent(string sheetName)
    {
        var directory = new DirectoryInfo(_directory);
        var entries = directory.GetFiles($"atlas-{Sanitised(sheetName)}-*.bin");
        Array.Sort(entries, static (a, b) => b.LastAccessTimeUtc.CompareTo(a.LastAccessTimeUtc));
        for (var i = KeptPerSheet; i < entries.Length; i++)
        {
            entries[i].Delete();
        }
        // A game killed while it wrote an entry leaves the half file; one another game writes now is younger than this.
        var now = _clock.GetUtcNow().UtcDateTime;
        foreach (var temporary in directory.GetFiles($"atlas-{Sanitised(sheetName)}-*.bin.tmp"))
        {
            if (now - temporary.LastWriteTimeUtc > StaleTemporary)
            {
                temporary.Delete();
            }
        }
    }

    private static string Sanitised(string name)
    {
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(chars[i]))
            {
                chars[i] = '_';
            }
        }
        return new string(chars);
    }
}
