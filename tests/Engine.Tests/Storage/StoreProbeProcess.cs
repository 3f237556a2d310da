/*
 * Finds the built store probe and runs it under the dotnet host, so that tests can use a store
 * from a second process. Run waits for the end and returns the output, while StartInfo alone
 * serves callers that need to control the running process themselves. Both depend on DllPath,
 * which is worked out once when the class is first used.
 */
using System.Diagnostics;

namespace Pebblix.Engine.Tests.Storage;

/// <summary>Runs tests/StoreProbe (built with the tests) as a separate process.</summary>
public static class StoreProbeProcess
{
    const string DllName = "Pebblix.StoreProbe.dll";

    public static string DllPath { get; } = Locate();

    static string Locate()
    {
        // The probe builds to its own bin folder with the same configuration and framework as the tests.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // Order matters, as the first existing candidate wins: the tests' own folder, then the
        // matching configuration and framework, then whichever other build is newest.
        var candidates = new List<string> { Path.Combine(here.FullName, DllName) };
        // Read from the last two folder names: in bin/Release/X the framework is X and the
        // configuration is Release.
        string framework = here.Name, configuration = here.Parent?.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            var probeProject = Path.Combine(dir.FullName, "tests", "StoreProbe");
            if (!Directory.Exists(probeProject)) continue;
            candidates.Add(Path.Combine(probeProject, "bin", configuration ?? "Debug", framework, DllName));
            var bin = Path.Combine(probeProject, "bin");
            if (Directory.Exists(bin))
                candidates.AddRange(Directory.GetFiles(bin, DllName, SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc));
            // Only the nearest ancestor containing tests/StoreProbe is searched.
            break;
        }
        return candidates.FirstOrDefault(File.Exists)
               ?? throw new FileNotFoundException("The store probe was not built; looked in: " + string.Join(", ", candidates));
    }

    public static ProcessStartInfo StartInfo(params string[] args)
    {
        // The dotnet command line sets this variable to its own executable; without a usable
        // value, dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs the probe to the end and returns its standard output.</summary>
    public static string Run(params string[] args)
    {
        using var p = Process.Start(StartInfo(args));
        // Both streams are read while the process runs, because a probe blocked on a full pipe
        // would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("store probe did not finish: " + string.Join(' ', args));
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"store probe exited with {p.ExitCode}: {stderr.Result}");
        return stdout.Result.Trim();
    }
}
