using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Fretline.Platform.Files;

/// <summary>
/// The three C library calls that the runtime does not offer on Linux: opening a file without waiting for a
/// pipe's writer, asking an open file what it is, and asking whether a folder may be searched.
/// </summary>
/// <remarks>The flag and error numbers are the kernel's generic ones, the same on x86-64 and ARM64.</remarks>
internal static partial class UnixFile
{
    /// <summary>File type bits of a mode: a regular file.</summary>
    public const int Regular = 0x8000;

    /// <summary>File type bits of a mode: a folder.</summary>
    public const int Folder = 0x4000;

    /// <summary>File type bits of a mode: a named pipe.</summary>
    public const int Pipe = 0x1000;

    /// <summary>File type bits of a mode: a socket.</summary>
    public const int Socket = 0xC000;

    /// <summary>Error number: the operation is not permitted.</summary>
    public const int NotPermitted = 1;

    /// <summary>Error number: no such file or folder.</summary>
    public const int NoSuchFile = 2;

    /// <summary>Error number: a signal interrupted the call, which may be made again.</summary>
    public const int Interrupted = 4;

    /// <summary>Error number: no such device (a socket, or a device file whose device is missing).</summary>
    public const int NoDevice = 6;

    /// <summary>Error number: permission denied.</summary>
    public const int PermissionDenied = 13;

    /// <summary>Error number: a part of the path is not a folder.</summary>
    public const int NotAFolder = 20;

    /// <summary>Error number: a name or the whole path is too long.</summary>
    public const int NameTooLong = 36;

    /// <summary>Error number: too many links were followed.</summary>
    public const int TooManyLinks = 40;

    private const int ReadOnly = 0;
    private const int NoControllingTerminal = 0x100;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantTypeModeAndSize = 0x1 | 0x2 | 0x200;
    private const int TypeMask = 0xF000;
    private const int SearchPermission = 1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int StatxSizeOffset = 40;

    /// <summary>Whether these calls are available here.</summary>
    public static bool Available => OperatingSystem.IsLinux();

    /// <summary>Opens a path for reading without waiting for a pipe's writer and without taking a terminal; null with the error number when it cannot.</summary>
    public static SafeFileHandle? OpenForReading(string path, out int error)
    {
        int fd;
        do
        {
            fd = Open(path, ReadOnly | NonBlocking | NoControllingTerminal | CloseOnExec);
            error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        while (fd < 0 && error == Interrupted);
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The type bits and the length in bytes of what an open handle refers to; false with the error number when it cannot be asked.</summary>
    public static unsafe bool Describe(SafeFileHandle handle, out int type, out long length, out int error)
    {
        type = 0;
        length = 0;
        var added = false;
        var buffer = stackalloc byte[StatxSize];
        try
        {
            handle.DangerousAddRef(ref added);
            var fd = (int)handle.DangerousGetHandle();
            if (Statx(fd, "", EmptyPath, WantTypeModeAndSize, buffer) != 0)
            {
                error = Marshal.GetLastPInvokeError();
                return false;
            }
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
        error = 0;
        type = *(ushort*)(buffer + StatxModeOffset) & TypeMask;
        length = *(long*)(buffer + StatxSizeOffset);
        return true;
    }

    /// <summary>Whether this process may look up names inside a folder.</summary>
    public static bool CanSearch(string folder) => Access(folder, SearchPermission) == 0;

    /// <summary>The system's words for an error number ("Input/output error").</summary>
    public static string Message(int error) => Marshal.GetPInvokeErrorMessage(error);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folderFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "access", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);
}
