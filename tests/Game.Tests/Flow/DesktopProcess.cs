/*
 * Finds the built desktop DLL by walking up from the test output folder, then lets a test launch
 * it through the dotnet host and read back its exit code and both output streams. DllPath is
 * filled once, when the type is first used, so a missing build fails every later use of the class.
 * Run blocks until the child exits or 60 seconds pass.
 */
using System.Diagnostics;

namespace Pebblix.Game.Tests.Flow;

/// <summary>Runs the desktop executable (built with the tests) as a child process, with no display.</summary>
public static class DesktopProcess
{
    const string DllName = "Pebblix.dll";

    public static string DllPath { get; } = Locate();

    static string Locate()
    {
        // For a base directory ending in bin/Release/X, framework is X and configuration is
        // Release, so the build matching the running tests is tried first.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent?.Name ?? "Debug";
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            var project = Path.Combine(dir.FullName, "src", "Desktop");
            if (!Directory.Exists(project)) continue;
            var exact = Path.Combine(project, "bin", configuration, framework, DllName);
            if (File.Exists(exact)) return exact;
            // Without an exact match, the most recently written build of any configuration is
            // taken.
            var any = Directory.GetFiles(Path.Combine(project, "bin"), DllName, SearchOption.AllDirectories)
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
            if (any != null) return any;
        }
        throw new FileNotFoundException("The desktop executable was not built next to the tests");
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Only the child's copy of the environment changes; the test process keeps its own display
        // variables.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit: " + string.Join(' ', args));
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
