using System.Runtime.InteropServices;

namespace Kerbside.Engine;

/// <summary>
/// Whether a path names an ordinary file. Opening a FIFO for reading waits for a writer that never comes,
/// and a device reads as endless bytes, so the store looks before it opens anything.
/// </summary>
internal static unsafe partial class RegularFile
{
    public enum Kind { Missing, Regular, Other }

    /// <summary>What is at <paramref name="path"/>, following symbolic links.</summary>
    public static Kind Of(string path)
    {
        if (Directory.Exists(path)) return Kind.Other;
        if (!File.Exists(path)) return Kind.Missing;
        // Elsewhere pipes and devices do not live among the files (Windows), or we cannot tell cheaply.
        if (!OperatingSystem.IsLinux()) return Kind.Regular;
        try
        {
            byte* buf = stackalloc byte[StatxSize];
            if (statx(AtCurrentDirectory, path, 0, StatxType, buf) != 0) return Kind.Regular; // let the open report it
            ushort mode = *(ushort*)(buf + StatxModeOffset);
            return (mode & FileTypeMask) == RegularType ? Kind.Regular : Kind.Other;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Regular; // an old C library without statx: open as before
        }
    }

    // statx has one layout on every Linux architecture, unlike stat.
    const int AtCurrentDirectory = -100, StatxSize = 256, StatxModeOffset = 28;
    const uint StatxType = 0x1;
    const int FileTypeMask = 0xF000, RegularType = 0x8000;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
