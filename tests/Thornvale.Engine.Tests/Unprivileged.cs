using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Thornvale.Engine.Tests;

/// <summary>
/// Runs the stores, and the shell commands that lay out their files, as a user without privileges: the
/// test's own user when that is not root, else "nobody" through runuser (root reads every file whatever
/// its mode, so the cases that turn on modes would prove nothing as root).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class Unprivileged
{
    public const string USER = "nobody";
    private const string RUNUSER = "/usr/sbin/runuser";

    private static readonly Lazy<string> probeDir = new(CopyProbe);

    /// <summary>Why such a user cannot be had here, or null.</summary>
    public static string? Reason { get; } = FindReason();

    public static bool AsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>A fresh folder in the temporary folder, owned by the unprivileged user.</summary>
    public static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "thornvale-unpriv-" + Guid.NewGuid().ToString("N"));
        Shell($"mkdir -m 700 '{dir}'");
        return dir;
    }

    /// <summary>Runs a POSIX shell script; fails the test when it does not succeed.</summary>
    public static void Shell(string script)
    {
        var (exit, output) = Run("/bin/sh", ["-c", script], TimeSpan.FromSeconds(30));
        Assert.True(exit == 0, "setup failed: " + script + "\n" + output);
    }

    /// <summary>Runs the store probe; its exit code and output, or a failure when it does not end in time.</summary>
    public static (int Exit, string Output) Probe(params string[] args)
    {
        return Run(DotnetHost, [Path.Combine(probeDir.Value, "Thornvale.StorageProbe.dll"), .. args], TimeSpan.FromSeconds(60));
    }

    /// <summary>Removes a folder of the unprivileged user, modes and all.</summary>
    public static void Remove(string dir)
    {
        if (!Directory.Exists(dir)) return;
        Run("/bin/sh", ["-c", $"chmod -R u+rwx '{dir}'; rm -rf '{dir}'"], TimeSpan.FromSeconds(30));
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    // The test host may be the dotnet host itself or an apphost beside the tests.
    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath!
        : "/usr/bin/dotnet";

    private static (int Exit, string Output) Run(string file, string[] args, TimeSpan limit)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (AsRoot)
        {
            start.FileName = RUNUSER;
            foreach (var a in new[] { "-u", USER, "--", "/usr/bin/env", "HOME=" + Path.GetTempPath(), "DOTNET_CLI_HOME=" + Path.GetTempPath(), "DOTNET_NOLOGO=1", file })
                start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = file;
        }
        foreach (var a in args) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{file} {string.Join(' ', args)} did not end within {limit.TotalSeconds} s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    // The probe and what it needs, where the unprivileged user may read them whatever the checkout's modes.
    private static string CopyProbe()
    {
        string dir = Path.Combine(Path.GetTempPath(), "thornvale-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var name in new[] { "Thornvale.StorageProbe.dll", "Thornvale.StorageProbe.runtimeconfig.json", "Thornvale.StorageProbe.deps.json", "Thornvale.Engine.dll" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, name), Path.Combine(dir, name));
        var readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        foreach (var f in Directory.GetFiles(dir)) File.SetUnixFileMode(f, readable);
        File.SetUnixFileMode(dir, readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(dir, true);
        return dir;
    }

    private static string? FindReason()
    {
        if (!OperatingSystem.IsLinux()) return "file modes and other users are tested on Linux only";
        if (!AsRoot) return null;
        if (!File.Exists(RUNUSER)) return "running as root without runuser to become an unprivileged user";
        if (!File.ReadLines("/etc/passwd").Any(l => l.StartsWith(USER + ":", StringComparison.Ordinal)))
            return "running as root and no unprivileged user '" + USER + "' exists";
        if (!File.Exists(DotnetHost) || (File.GetUnixFileMode(DotnetHost) & UnixFileMode.OtherExecute) == 0)
            return "running as root and the dotnet host may not be run by other users";
        return null;
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}

/// <summary>A fact that needs an unprivileged user; skipped where none can be had, with the reason in its name too,
/// since the test runner's usual output leaves a skip's reason out.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute([CallerMemberName] string test = "")
    {
        Skip = OperatingSystem.IsWindows() ? "file modes are tested on Unix only" : Unprivileged.Reason;
        if (Skip is not null) DisplayName = $"{test} (skipped: {Skip})";
    }
}

/// <summary>A theory that needs an unprivileged user, skipped as <see cref="UnprivilegedFactAttribute"/> is.</summary>
public sealed class UnprivilegedTheoryAttribute : TheoryAttribute
{
    public UnprivilegedTheoryAttribute([CallerMemberName] string test = "")
    {
        Skip = OperatingSystem.IsWindows() ? "file modes are tested on Unix only" : Unprivileged.Reason;
        if (Skip is not null) DisplayName = $"{test} (skipped: {Skip})";
    }
}
