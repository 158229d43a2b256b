using System.Runtime.InteropServices;

namespace Flipora.Desktop;

/// <summary>
/// Hands the C heap's free memory back to the system. Drawing the sprites on every core leaves each worker's malloc arena
/// holding the space of its surfaces, tens of megabytes in all, which the C library keeps for the rest of the run otherwise.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator returns memory its own way.
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
