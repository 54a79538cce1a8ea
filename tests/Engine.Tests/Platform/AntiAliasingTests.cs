/*
 * Covers how software rendering is recognised and how the automatic on/off choice follows from it.
 * The SoftwareRenderer checks get the renderer name, the variable lookup, the operating system and
 * the GPU probe as arguments, so their results do not depend on the machine running the tests. The
 * RendererMemory tests work on real files in a TempDir and check that a renderer is recalled only
 * under the display setting it was stored with. A missing, damaged or unwritable memory must read
 * as null, which DecideAuto treats as no sign of software rendering.
 */
namespace Schoolyard.Engine.Tests.Platform;

public sealed class AntiAliasingTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_name(string? renderer, bool software) =>
        Assert.Equal(software, SoftwareRenderer.IsSoftware(renderer));

    [Theory]
    [InlineData("LIBGL_ALWAYS_SOFTWARE", "1", true, true)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE", "0", true, null)]
    [InlineData("GALLIUM_DRIVER", "llvmpipe", true, true)]
    [InlineData("GALLIUM_DRIVER", "radeonsi", true, null)]
    [InlineData(null, null, false, true)]
    [InlineData(null, null, true, null)]
    public void The_environment_forces_software_or_says_nothing(string? name, string? value, bool gpuDevice, bool? expected)
    {
        // Only the row's own variable is set; a lookup of any other name gets null, as for an
        // unset variable.
        string? Env(string n) => n == name ? value : null;
        Assert.Equal(expected, SoftwareRenderer.FromEnvironment(Env, HostOs.Linux, () => gpuDevice));
        // Elsewhere there is no render node to look for: only Mesa's own switches count.
        var elsewhere = SoftwareRenderer.FromEnvironment(Env, HostOs.Windows, () => false);
        // The row with no variable and no GPU device expects true on Linux but null here, because
        // the missing device counts for nothing on Windows.
        Assert.Equal(name is null ? null : expected, elsewhere);
    }

    [Theory]
    [InlineData(true, null, false)]
    [InlineData(true, "NVIDIA GeForce", false)]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "NVIDIA GeForce", true)]
    [InlineData(null, null, true)]
    public void Auto_goes_by_the_environment_then_the_remembered_renderer(bool? environment, string? remembered, bool on) =>
        Assert.Equal(on, SoftwareRenderer.DecideAuto(environment, remembered).On);

    [Fact]
    public void The_display_setting_ignores_the_display_number_but_not_its_kind_or_the_gl_overrides()
    {
        // When no pair matches, FirstOrDefault gives a tuple of nulls, so a variable left out of
        // the list reads as unset.
        string Setting(params (string Name, string Value)[] vars) =>
            SoftwareRenderer.DisplaySetting(n => vars.FirstOrDefault(v => v.Name == n).Value);
        Assert.Equal(Setting(("DISPLAY", ":99")), Setting(("DISPLAY", ":0")));
        Assert.NotEqual(Setting(("DISPLAY", ":0")), Setting(("DISPLAY", "host:10.0")));
        Assert.NotEqual(Setting(("DISPLAY", ":0")), Setting(("DISPLAY", ":0"), ("WAYLAND_DISPLAY", "wayland-0")));
        Assert.NotEqual(Setting(("DISPLAY", ":0")), Setting(("DISPLAY", ":0"), ("LIBGL_ALWAYS_SOFTWARE", "1")));
    }

    [Fact]
    public void The_renderer_is_remembered_only_for_the_display_setting_it_was_seen_under()
    {
        using var dir = new TempDir();
        var memory = new RendererMemory(dir["config/" + RendererMemory.FileName]);
        Assert.Null(memory.Recall("x11"));
        memory.Remember("x11", "llvmpipe (LLVM 15)\n");
        // A new instance on the same path shows that the value came from disk, and that the
        // trailing newline was dropped.
        Assert.Equal("llvmpipe (LLVM 15)", new RendererMemory(memory.Path).Recall("x11"));
        Assert.Null(memory.Recall("wayland"));
        memory.Remember("wayland", "Mesa Intel");
        // There is room for one setting: storing "wayland" replaced the "x11" entry.
        Assert.Null(memory.Recall("x11"));
        Assert.Equal("Mesa Intel", memory.Recall("wayland"));
    }

    /// <summary>
    /// The second and third rows hold the right setting with a missing or blank renderer, so a
    /// matching setting alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x11")]
    [InlineData("x11\n   \n")]
    [InlineData("\0\0\u00ff garbage")]
    public void A_short_or_corrupt_memory_is_no_memory(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir["gl.txt"], content);
        Assert.Null(new RendererMemory(dir["gl.txt"]).Recall("x11"));
    }

    [Fact]
    public void A_memory_that_cannot_be_written_is_skipped_quietly()
    {
        using var dir = new TempDir();
        // A file where the folder should be: the write fails, and nothing is thrown.
        File.WriteAllText(dir["config"], "");
        var memory = new RendererMemory(dir["config/gl.txt"]);
        memory.Remember("x11", "llvmpipe");
        // The same instance is asked, so a value that failed to reach the file is not served from
        // memory either.
        Assert.Null(memory.Recall("x11"));
    }
}
