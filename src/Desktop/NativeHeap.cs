namespace Gridbots.Desktop;

/// <summary>The C library's heap of this process, tuned for a frame loop.</summary>
public static partial class NativeHeap
{
    /// <summary>The free memory at the top of a heap that the C library keeps rather than give back to the system.</summary>
    public const int KeptFreeBytes = 128 * 1024 * 1024;

    // mallopt's parameter for the trim threshold.
    private const int TrimThreshold = -1;

    /// <summary>
    /// Has the C library keep freed memory for reuse instead of handing it back to the system as soon as the top of
    /// a heap is free. The OpenGL software renderer allocates and frees megabytes each frame (on its own threads
    /// too); by default each frame gave them back and faulted the pages in again, about 2 ms of every drawn frame on
    /// a used data folder's start. Linux (glibc) only; elsewhere, or where the call is missing, nothing changes.
    /// </summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetOption(TrimThreshold, KeptFreeBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int parameter, int value);
}
