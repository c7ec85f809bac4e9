using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

/// <summary>
/// The GL driver's compiler code let go after a load: only resident code pages of the compiler library
/// with no page of the process's own in them, and the driver compiles and draws on afterwards.
/// </summary>
public class CompilerCodeTests : EngineTest
{
    const string Llvm = "/usr/lib/libLLVM-15.so.1";

    /// <summary>A line of the kernel's map of the process: range, permissions, offset, device, inode, path.</summary>
    static string Line(string range, string perms, string path) =>
        $"{range} {perms} 00000000 fe:00 331793                     {path}".TrimEnd();

    [Theory]
    [InlineData("the compiler's code, resident and all the file's", "r-xp", Llvm, 1000L, true, true)]
    [InlineData("a page of it written by the process", "r-xp", Llvm, 1000L, false, false)]
    [InlineData("its read-only data (relocated in place)", "r--p", Llvm, 200L, true, false)]
    [InlineData("its writable data", "rw-p", Llvm, 80L, true, false)]
    [InlineData("a shared mapping of it", "r-xs", Llvm, 1000L, true, false)]
    [InlineData("nothing of it resident", "r-xp", Llvm, 0L, true, false)]
    [InlineData("the driver's own code, run every frame", "r-xp", "/usr/lib/dri/swrast_dri.so", 1700L, true, false)]
    [InlineData("a mapping of no file", "r-xp", "", 16L, true, false)]
    public void Only_resident_compiler_code_with_no_page_of_the_process_s_own_is_let_go(
        string name, string perms, string path, long residentPages, bool allFile, bool released)
    {
        _ = name;
        var found = CompilerCode.Releasable(new[] { Line("7f4124e00000-7f412b57c000", perms, path) }, (_, _) => (residentPages, allFile));
        if (!released) { Assert.Empty(found); return; }
        var (start, length, bytes) = Assert.Single(found);
        Assert.Equal(unchecked((nint)0x7f4124e00000), start);
        Assert.Equal((nuint)(0x7f412b57c000 - 0x7f4124e00000), length);
        Assert.Equal(residentPages * 4096, bytes);
    }

    [Fact]
    public void Among_a_process_s_mappings_each_piece_of_the_compiler_s_code_is_found_with_its_own_range()
    {
        var maps = new[]
        {
            Line("7f4120000000-7f4124e00000", "r--p", Llvm),
            Line("7f4124e00000-7f412b57c000", "r-xp", Llvm),
            Line("7f412b57c000-7f412b600000", "rw-p", Llvm),
            Line("7f4130000000-7f4130100000", "rw-p", ""),
            Line("7f4140000000-7f4140200000", "r-xp", "/usr/lib/libLLVM-15.so.1"),
            Line("7f4150000000-7f4150800000", "r-xp", "/usr/lib/libc.so.6"),
        };
        // Each range's own pages are looked at: the second piece has fewer resident than the first.
        var found = CompilerCode.Releasable(maps, (start, length) => ((long)(length / 4096) / (start == unchecked((nint)0x7f4140000000) ? 4 : 1), true));
        Assert.Equal(new[] { (unchecked((nint)0x7f4124e00000), 0x677c000L), (unchecked((nint)0x7f4140000000), 0x80000L) },
            found.Select(f => (f.start, f.bytes)).ToArray());
    }

    [WindowFact]
    public void After_the_compiler_s_code_is_let_go_the_driver_compiles_a_new_state_and_draws_the_same_picture()
    {
        WindowTest.Require();
        QualitySettings.SetQualityLevel(0);
        RenderSettings.fog = false;
        WindowTest.GlowingBox("wall", new Vector3(0, 0, 20), new Vector3(30, 6, 1), Color.white);
        WindowTest.GlowingBox("box", new Vector3(4, 0, 10), new Vector3(4, 4, 0.2f), new Color(1, 0, 0));
        var cam = WindowTest.LookingAhead();
        Vector3 onWall = new(0, 5.5f, 20), onBox = new(4, 3, 10), onPane = new(-4, 3, 10);

        long atStart = CompilerCode.released;
        Assert.True(WindowHost.Open(new HostOptions { Width = 480, Height = 270, Vsync = false }));
        try
        {
            for (int i = 0; i < 2; i++) WindowHost.RunFrame(1f / 60f);
            // Where the driver has a compiler library, opening the window and drawing the first frame let its code go.
            bool mapped = OperatingSystem.IsLinux() && File.ReadLines("/proc/self/maps").Any(l => l.Contains("libLLVM", StringComparison.Ordinal));
            if (mapped) Assert.True(CompilerCode.released > atStart, "the window's opening and first frame let none of the compiler's code go");
            var before = WindowTest.ReadFrame(image => (WindowTest.At(image, cam, onWall), WindowTest.At(image, cam, onBox)));

            CompilerCode.Release();
            // A see-through pane: a state the driver has not compiled yet, compiled from code mapped again.
            WindowTest.GlowingBox("pane", onPane with { Y = 0 }, new Vector3(4, 4, 0.2f), new Color(1, 0, 0, 0.5f));
            WindowHost.RunFrame(1f / 60f);
            var (wallAfter, boxAfter, through) = WindowTest.ReadFrame(image =>
                (WindowTest.At(image, cam, onWall), WindowTest.At(image, cam, onBox), WindowTest.At(image, cam, onPane)));
            Assert.Equal(before, (wallAfter, boxAfter));
            Assert.True(through.R > 200 && through.G is > 80 and < 180, $"the pane shows {through}, not red mixed with the wall behind");
        }
        finally { WindowHost.Close(); }
    }
}
