using System.Runtime.InteropServices;

namespace Dashling.Runner;

/// <summary>
/// The C allocator's settings for the game. glibc raises its threshold for giving a large block a mapping of its
/// own each time such a block is freed, up to 32 MiB; after the loading's large buffers (glyph rasters, atlases,
/// the GL driver's staging copies) are freed, later ones then land in the heap and stay there as free space it
/// never gives back. A fixed threshold keeps every block over 256 KiB in a mapping that goes back when freed.
/// </summary>
static class MallocTuning
{
    const int MmapThreshold = -3;
    const int Threshold = 256 * 1024;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = mallopt(MmapThreshold, Threshold); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // not glibc (musl): there is no such setting, and nothing to do
    [DllImport("libc")]
    static extern int mallopt(int param, int value);
}
