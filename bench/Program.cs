using BenchmarkDotNet.Running;

namespace Pebblix.Bench;

/// <summary>
/// Runs the benchmarks picked on the command line, e.g.
/// dotnet run -c Release --project bench -- --filter '*FrameLoop*' --job short
/// (or: dotnet run -c Release --project bench -- levels-in-a-row | bucket-pile | level-frames, see <see cref="LevelsInARow"/>, <see cref="LevelFrames"/>
/// and <see cref="BucketPile"/>).
/// They run in this process: the project file's name differs from the assembly's, which
/// BenchmarkDotNet's separate-process builds can't follow.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == BucketPile.Command)
        {
            BucketPile.Run();
            return;
        }
        if (args.Length > 0 && args[0] == LevelFrames.Command)
        {
            LevelFrames.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == LevelsInARow.Command)
        {
            Environment.ExitCode = LevelsInARow.Run(args);
            return;
        }
        if (!args.Any(a => a.Equals("--inProcess", StringComparison.OrdinalIgnoreCase) || a == "-i"))
            args = args.Append("--inProcess").ToArray();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
