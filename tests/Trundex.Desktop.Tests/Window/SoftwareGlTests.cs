/*
 * Covers two ways to tell that drawing happens on the CPU: SoftwareGl.Expected works from
 * environment variables and the presence of a GPU device, and GlState.IsSoftwareRenderer from the
 * name the renderer reports.
 */
using Trundex.Desktop.Window;

namespace Trundex.Desktop.Tests.Window;

public class SoftwareGlTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(null, null, false, true)]          // no GPU render device: Mesa draws on the CPU
    [InlineData("1", null, true, true)]
    [InlineData("true", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData("false", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "softpipe", true, true)]
    [InlineData(null, "radeonsi", true, false)]
    public void Software_GL_is_expected_when_asked_for_or_when_there_is_no_GPU(string? alwaysSoftware, string? galliumDriver, bool hasRenderDevice, bool expected)
    {
        // Stands in for the environment, so the test changes no real variables; null means unset.
        string? Variable(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware,
            "GALLIUM_DRIVER" => galliumDriver,
            _ => null,
        };

        // "0" and "false" count as not asked for, while a software driver's name decides even when
        // a GPU device is present.
        Assert.Equal(expected, SoftwareGl.Expected(Variable, hasRenderDevice));
    }

    /// <summary>
    /// The AMD name also contains "LLVM", so that word alone must not mark a renderer as software.
    /// A missing name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0-18-amd64)", false)]
    [InlineData(null, false)]
    public void The_renderers_name_tells_a_software_renderer(string? name, bool software) =>
        Assert.Equal(software, Trundex.Desktop.Rendering.GlState.IsSoftwareRenderer(name));
}
