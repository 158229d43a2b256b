using System.Runtime.InteropServices;
using System.Text;

namespace Flipora.Engine.Hosting;

/// <summary>
/// Reads a play script with limits: a regular file or a pipe (a shell's <c>&lt;(...)</c>), at most 1 MB of UTF-8. A device
/// such as /dev/zero or /dev/tty would otherwise be read without end or wait on a keyboard.
/// </summary>
public static class ScriptFile
{
    public const int MaxBytes = 1 << 20;

    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 1;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Pipe = 0x1000;

    /// <summary>The script's lines, or null with the reason (naming the file) in <paramref name="problem"/>.</summary>
    public static string[]? Read(string path, out string problem)
    {
        problem = "";
        if (Directory.Exists(path))
        {
            problem = $"{path}: not a play script: it is a folder";
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read);
            var type = TypeOf(stream);
            if (type is not (RegularFile or Pipe) and not -1)
            {
                problem = $"{path}: not a play script: it is not a file or a pipe";
                return null;
            }
            if (stream.CanSeek && stream.Length > MaxBytes)
            {
                problem = $"{path}: not a play script: it is larger than 1 MB";
                return null;
            }
            var bytes = new byte[stream.CanSeek ? (int)stream.Length + 1 : MaxBytes + 1];
            var length = 0;
            int read;
            while (length < bytes.Length && (read = stream.Read(bytes, length, bytes.Length - length)) > 0)
            {
                length += read;
            }
            if (length > MaxBytes || length == bytes.Length && stream.CanSeek)
            {
                // A seekable file that gives more than its size is a device or a file still being written.
                problem = length > MaxBytes ? $"{path}: not a play script: it is larger than 1 MB" : $"{path}: not a play script: it grew while it was read";
                return null;
            }
            string text;
            try
            {
                text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, length);
            }
            catch (DecoderFallbackException e)
            {
                problem = $"{path}: not a play script: it is not UTF-8 text (byte {e.Index})";
                return null;
            }
            return Lines(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: cannot read: {e.Message}";
            return null;
        }
    }

    private static string[] Lines(string text)
    {
        var lines = new List<string>();
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }
        return lines.ToArray();
    }

    /// <summary>The file type bits of the open file, or -1 where the system cannot tell (then the size limit still holds).</summary>
    private static int TypeOf(FileStream stream)
    {
        if (!OperatingSystem.IsLinux())
        {
            return -1;
        }
        // statx's buffer has one layout on every architecture; its mode is a 16-bit field at byte 28.
        var buffer = new byte[256];
        try
        {
            return Statx((int)stream.SafeFileHandle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer) == 0
                ? BitConverter.ToUInt16(buffer, 28) & TypeMask
                : -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
