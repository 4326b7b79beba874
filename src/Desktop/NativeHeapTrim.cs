using System.Runtime.InteropServices;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. The start makes and frees many megabytes
/// through malloc (the GL driver compiling its shaders, raylib loading the window and the font), and
/// glibc keeps what was freed for later allocations that an idle game never makes. Does nothing
/// where the C library is not glibc, and on other systems.
/// </summary>
internal static unsafe class NativeHeapTrim
{
    /// <summary>Returns true when the C library gave memory back.</summary>
    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        // glibc's malloc_trim(pad): frees the unused pages of every arena, keeping pad bytes at each top.
        if (!NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) return false;
        return ((delegate* unmanaged[Cdecl]<nuint, int>)trim)(0) != 0;
    }
}
