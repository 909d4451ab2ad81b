using Thornvale.Engine.Desktop;

namespace Thornvale.Tests.Desktop;

/// <summary>Multisampling is decided before the window opens: the setting wins, else a software renderer goes without.</summary>
public sealed class MsaaChoiceTests
{
    [Theory]
    [InlineData(null, null, true, false, true, true)]           // Linux without /dev/dri or NVIDIA: llvmpipe
    [InlineData(null, null, false, false, true, false)]         // a DRM node: a GPU driver may take it
    [InlineData(null, null, false, true, true, false)]          // NVIDIA's device
    [InlineData(null, null, true, false, false, false)]         // not Linux: nothing to tell from the file system
    [InlineData("1", null, false, false, false, true)]          // forced software anywhere
    [InlineData("true", null, false, false, true, true)]
    [InlineData("0", null, false, false, true, false)]          // the variable set to off
    [InlineData(null, "llvmpipe", false, false, true, true)]
    [InlineData(null, " LLVMpipe ", false, false, false, true)]
    [InlineData(null, "radeonsi", false, false, true, false)]
    public void Software_renderer_is_seen_before_the_window(string? alwaysSoftware, string? gallium, bool noDri, bool nvidia, bool linux,
        bool software)
    {
        string? Env(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware,
            "GALLIUM_DRIVER" => gallium,
            _ => null,
        };
        Assert.Equal(software, SoftwareGl.Likely(Env, dir => dir == "/dev/dri" && !noDri, file => file == "/dev/nvidiactl" && nvidia, linux));
    }

    [Theory]
    [InlineData(-1, false, true)]   // unset on a GPU: on
    [InlineData(-1, true, false)]   // unset on software GL: off
    [InlineData(1, true, true)]     // asked for: on even in software
    [InlineData(0, false, false)]   // turned off
    public void Setting_wins_over_the_guess(int setting, bool softwareGl, bool msaa) =>
        Assert.Equal(msaa, Launcher.ChooseMsaa(setting, softwareGl));
}
