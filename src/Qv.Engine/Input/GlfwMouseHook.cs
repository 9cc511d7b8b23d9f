using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Qv.Engine.Input;

/// <summary>
/// Hears the left mouse button's presses and releases one by one. Raylib keeps only the button's
/// state at the end of each event poll, so a click whose press and release arrive in one poll (a
/// touchpad's tap-to-click, a synthetic click) never shows there, and it has no queue for mouse
/// buttons as it has for keys. The window library inside Raylib's native library delivers every
/// button event to one callback; this puts its own callback in front of Raylib's (and calls Raylib's
/// from it), so Raylib behaves as before. The window library's functions are not exported, so they
/// are found through the library's symbol table; where that is not possible (another platform, a
/// stripped build) <see cref="TryInstall"/> answers false and the caller falls back to Raylib's state.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private const int LeftButton = 0;
    private const int ActionRelease = 0;
    private const int ActionPress = 1;

    private static delegate* unmanaged<nint, int, int, int, void> _previous;
    private static PressLatch? _latch;
    private static bool _installed;

    // Where the window library's callback setter sits in Raylib's library, or why it cannot be found.
    private sealed record Location(string? Path, ulong SetCallback, ulong InitWindow, string? Failure);

    private static Task<Location>? s_locating;

    /// <summary>Starts finding the callback setter on a worker, once Raylib's library is loaded and before the window opens.</summary>
    public static void LocateEarly()
    {
        if (Volatile.Read(ref s_locating) == null)
            Interlocked.CompareExchange(ref s_locating, Task.Run(Locate), null);
    }

    private static Location Locate()
    {
        try
        {
            if (!OperatingSystem.IsLinux())
                return new Location(null, 0, 0, "only on Linux");
            string? path = FindLoadedLibrary("libraylib.so");
            if (path == null)
                return new Location(null, 0, 0, "libraylib.so is not loaded");
            var symbols = ReadElfSymbols(path, "glfwSetMouseButtonCallback", "InitWindow");
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong setCallback) || !symbols.TryGetValue("InitWindow", out ulong initWindow))
                return new Location(path, 0, 0, "symbols not found in " + path);
            return new Location(path, setCallback, initWindow, null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return new Location("", 0, 0, e.Message);
        }
    }

    /// <summary>Routes the left button's events of Raylib's window into <paramref name="latch"/> (index 0).</summary>
    public static bool TryInstall(PressLatch latch, out string? failure)
    {
        failure = null;
        if (_installed)
        {
            _latch = latch;
            return true;
        }
        try
        {
            // Found beside the window's opening when the host asked for it early (reading the symbol table takes milliseconds).
            Location location = Volatile.Read(ref s_locating) is { } early ? early.GetAwaiter().GetResult() : Locate();
            if (location.Path == null)
                location = Locate(); // looked for before the library was loaded
            if (location.Failure != null)
            {
                failure = location.Failure;
                return false;
            }
            string path = location.Path!;
            ulong setCallback = location.SetCallback, initWindow = location.InitWindow;
            nint handle = NativeLibrary.Load(path);
            nint exported = NativeLibrary.GetExport(handle, "InitWindow");
            nint baseAddress = exported - (nint)initWindow;
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(baseAddress + (nint)setCallback);
            void* window = Raylib.GetWindowHandle();
            if (window == null)
            {
                failure = "no window";
                return false;
            }
            _latch = latch;
            _previous = set((nint)window, &OnMouseButton);
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && _latch != null && (action == ActionPress || action == ActionRelease))
            _latch.Record(0, action == ActionPress);
        if (_previous != null)
            _previous(window, button, action, mods);
    }

    private static string? FindLoadedLibrary(string fileName)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal))
                return line[slash..];
        }
        return null;
    }

    // Values of the named symbols in a 64-bit little-endian ELF file's .symtab.
    internal static Dictionary<string, ulong> ReadElfSymbols(string path, params string[] names)
    {
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        using var stream = File.OpenRead(path);
        using var reader = new BinaryReader(stream);
        byte[] ident = reader.ReadBytes(16);
        if (ident.Length < 16 || ident[0] != 0x7f || ident[1] != (byte)'E' || ident[2] != (byte)'L' || ident[3] != (byte)'F' || ident[4] != 2 || ident[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        stream.Position = 0x28;
        ulong sectionOffset = reader.ReadUInt64();
        stream.Position = 0x3A;
        ushort sectionSize = reader.ReadUInt16();
        ushort sectionCount = reader.ReadUInt16();
        var sections = new (uint Type, ulong Offset, ulong Size, uint Link, ulong EntrySize)[sectionCount];
        for (int i = 0; i < sectionCount; i++)
        {
            stream.Position = (long)sectionOffset + (long)i * sectionSize;
            reader.ReadUInt32(); // name
            uint type = reader.ReadUInt32();
            reader.ReadUInt64(); // flags
            reader.ReadUInt64(); // address
            ulong offset = reader.ReadUInt64();
            ulong size = reader.ReadUInt64();
            uint link = reader.ReadUInt32();
            reader.ReadUInt32(); // info
            reader.ReadUInt64(); // align
            ulong entrySize = reader.ReadUInt64();
            sections[i] = (type, offset, size, link, entrySize);
        }
        const uint SymbolTable = 2;
        foreach (var table in sections)
        {
            if (table.Type != SymbolTable || table.EntrySize < 24 || table.Link >= sections.Length)
                continue;
            var strings = sections[table.Link];
            stream.Position = (long)strings.Offset;
            byte[] names8 = reader.ReadBytes((int)strings.Size);
            ulong count = table.Size / table.EntrySize;
            for (ulong s = 0; s < count; s++)
            {
                stream.Position = (long)(table.Offset + s * table.EntrySize);
                uint nameIndex = reader.ReadUInt32();
                reader.ReadBytes(4); // info, other, section index
                ulong value = reader.ReadUInt64();
                if (nameIndex >= names8.Length || value == 0)
                    continue;
                int end = Array.IndexOf(names8, (byte)0, (int)nameIndex);
                if (end < 0)
                    continue;
                string name = Encoding.ASCII.GetString(names8, (int)nameIndex, end - (int)nameIndex);
                if (wanted.Contains(name))
                    found.TryAdd(name, value);
            }
        }
        return found;
    }
}
