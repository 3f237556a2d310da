using Pebblix.Desktop.Hosting;
using Pebblix.Engine.Audio;

namespace Pebblix.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.CheckPng != null)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            return PngCheck.Run(options.CheckPng);
        }
        if (options.ExportSounds != null) return ExportSounds(options.ExportSounds);
        return new DesktopHost(options).Run();
    }

    static int ExportSounds(string dir)
    {
        Pebblix.Game.GameBootstrap.Register();
        Sandbox.SandboxScene.Register(-1);
        Directory.CreateDirectory(dir);
        int n = 0;
        foreach (var name in SoundLibrary.Names.OrderBy(x => x))
        {
            var clip = SoundLibrary.Get(name);
            if (clip == null) continue;
            var path = Path.Combine(dir, name.Replace('/', '_') + ".wav");
            WavFile.Save(clip, path);
            Console.WriteLine($"{path}  {clip.Length:0.000} s");
            n++;
        }
        Console.WriteLine($"{n} sounds written");
        return 0;
    }
}
