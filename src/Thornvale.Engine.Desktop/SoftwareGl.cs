namespace Thornvale.Engine.Desktop;

/// <summary>Guesses, before any window exists, whether OpenGL will be drawn by the CPU (Mesa's llvmpipe): multisampling
/// must be chosen before the window opens, and on a software renderer 4× multisampling alone costs more than a
/// 60 fps frame.</summary>
public static class SoftwareGl
{
    /// <summary>True when the environment forces Mesa's software renderer, or (on Linux) no GPU device node exists.</summary>
    public static bool Likely() => Likely(Environment.GetEnvironmentVariable, Directory.Exists, File.Exists, OperatingSystem.IsLinux());

    /// <summary>The same with the environment and the file system passed in.</summary>
    public static bool Likely(Func<string, string?> env, Func<string, bool> dirExists, Func<string, bool> fileExists, bool linux)
    {
        if (IsSet(env("LIBGL_ALWAYS_SOFTWARE"))) return true;
        var driver = env("GALLIUM_DRIVER")?.Trim().ToLowerInvariant();
        if (driver is "llvmpipe" or "softpipe" or "swr") return true;
        if (!linux) return false;
        // Mesa's hardware drivers need a DRM node, NVIDIA's its own device; without either only llvmpipe is left.
        return !dirExists("/dev/dri") && !fileExists("/dev/nvidiactl");
    }

    private static bool IsSet(string? value) =>
        !string.IsNullOrWhiteSpace(value) && value.Trim() is not ("0" or "false" or "no");
}
