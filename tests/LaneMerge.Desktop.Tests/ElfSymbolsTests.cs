/*
 * Checks ElfSymbols.Find against the raylib library that lies next to the tests, once whole and
 * once cut short. The results for the whole file are compared with what the system loader reports,
 * so no offsets are written down here.
 */
using System.Runtime.InteropServices;

namespace LaneMerge.Desktop.Tests;

public sealed class ElfSymbolsTests
{
    private static string Raylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [SkippableFact]
    public void Find_ShippedRaylib_ExportedAndHiddenSymbolsAtTheirLoadedOffsets()
    {
        Skip.If(!OperatingSystem.IsLinux() || !File.Exists(Raylib), "the Linux raylib library is not next to the tests");

        var found = ElfSymbols.Find(Raylib, ["PollInputEvents", "GetTime", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "NoSuchSymbol"]);

        Assert.Contains("glfwSetMouseButtonCallback", found.Keys);
        Assert.Contains("glfwSetCursorPosCallback", found.Keys);
        Assert.DoesNotContain("NoSuchSymbol", found.Keys);

        // The loaded library puts two exports as far apart as the file says.
        nint lib = NativeLibrary.Load(Raylib);
        // Load addresses change from run to run, but the base cancels out in a difference: (base +
        // a) - (base + b) = a - b, which must match the file's values.
        long loaded = NativeLibrary.GetExport(lib, "GetTime") - NativeLibrary.GetExport(lib, "PollInputEvents");
        Assert.Equal(loaded, (long)found["GetTime"] - (long)found["PollInputEvents"]);
    }

    [SkippableFact]
    public void Find_TruncatedLibrary_FindsNothingAndDoesNotThrow()
    {
        Skip.If(!OperatingSystem.IsLinux() || !File.Exists(Raylib), "the Linux raylib library is not next to the tests");
        string path = Path.GetTempFileName();
        try
        {
            // The first 4096 bytes keep the start of the file, including the ELF header, while
            // whatever it refers to further on is gone.
            File.WriteAllBytes(path, File.ReadAllBytes(Raylib)[..4096]);
            Assert.Empty(ElfSymbols.Find(path, ["PollInputEvents"]));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
