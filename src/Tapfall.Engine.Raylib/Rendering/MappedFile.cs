using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tapfall.Engine.Raylib;

/// <summary>
/// A file's bytes at a fixed address, read-only: mapped where the system maps files (only the pages
/// read are brought in), else read into unmanaged memory. Valid until disposed.
/// </summary>
internal sealed unsafe partial class MappedFile : IDisposable
{
    private byte* data;
    private readonly nuint length;
    private readonly bool mapped;

    /// <summary>Opens a file; throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) when it cannot be read.</summary>
    public MappedFile(string path)
    {
        using var handle = File.OpenHandle(path);
        var size = RandomAccess.GetLength(handle);
        if (size == 0) throw new InvalidDataException("the file is empty");
        if (size > int.MaxValue) throw new InvalidDataException("the file is too large");
        length = (nuint)size;
        if (!OperatingSystem.IsWindows())
        {
            var at = mmap(null, length, ProtRead, MapPrivate, (int)handle.DangerousGetHandle(), 0);
            if (at != MapFailed)
            {
                data = (byte*)at;
                mapped = true;
                return;
            }
        }
        data = (byte*)NativeMemory.Alloc(length);
        try
        {
            if (RandomAccess.Read(handle, new Span<byte>(data, (int)length), 0) != (int)length) throw new IOException($"{path}: read short");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public ReadOnlySpan<byte> Bytes => data == null ? default : new ReadOnlySpan<byte>(data, (int)length);

    public void Dispose()
    {
        if (data == null) return;
        if (mapped) munmap(data, length);
        else NativeMemory.Free(data);
        data = null;
    }

    private const int ProtRead = 1, MapPrivate = 2;
    private static readonly void* MapFailed = (void*)-1;

    [LibraryImport("libc", SetLastError = true)]
    private static partial void* mmap(void* address, nuint length, int protection, int flags, int fd, long offset);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int munmap(void* address, nuint length);
}
