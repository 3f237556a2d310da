/*
 * Chooses one mode of the program from the command line, runs it and hands its result back as the
 * process exit code. Main lets AutoplayArgs take its switches first, gives the remaining arguments
 * to DesktopOptions, then tests the modes in a fixed order where the first match returns; the
 * windowed host is what remains at the end. The order matters: later branches rely on combinations
 * refused earlier and on DataDir, Scene and the static session settings being filled in before a
 * host starts. Refused arguments print to stderr and return 64.
 */
using Pebblix.Desktop.Hosting;
using Pebblix.Engine.Audio;
using Pebblix.Game.Sim;

namespace Pebblix.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Passed by ref so that the parser below sees the array as Extract leaves it; swapping the
        // two calls would show Parse the autoplay switches as well.
        var sim = AutoplayArgs.Extract(ref args);
        if (sim.Error != null)
        {
            Console.Error.WriteLine(sim.Error);
            return 64;
        }
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 64;
        }
        // Tested only once both parsers have succeeded, so a bad switch beside the help option
        // still ends in 64.
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            Console.WriteLine(AutoplayArgs.Usage);
            return 0;
        }
        // The report and fuzz modes return before the checks on headless, replay and record below,
        // so those rules do not apply to them. If several are given, the report wins, then the
        // worker, then the fuzz run.
        if (sim.Report != null) return Tools.LevelReportCommand.Run(sim);
        if (sim.FuzzWorker != null) return RunFuzzWorker(sim.FuzzWorker);
        if (sim.Fuzz > 0) return Tools.FuzzCommand.Run(sim.Fuzz, sim.FuzzSeed, sim.FuzzLimit, sim.Jobs, sim.Out);
        if (sim.Soak != null)
        {
            if (!options.Headless) { Console.Error.WriteLine("--soak runs without a window: add --headless"); return 64; }
            return SoakCommand.Run(sim.SoakFrom, sim.SoakTo, options.DataDir, options.Width, options.Height);
        }
        // Static state, so it has to be set before the replay, autoplay and window paths below
        // start.
        if (sim.Config != null) Pebblix.Game.Levels.LevelLoader.SessionConfig = sim.Config;
        if (options.Replay != null && sim.Autoplay) { Console.Error.WriteLine("--replay plays the recorded touches; it cannot be used with --autoplay"); return 64; }
        if (options.Record != null && options.Headless && !sim.Autoplay) { Console.Error.WriteLine("--record --headless needs --autoplay: headless, only the digger plays"); return 64; }
        // Leaves before the frame limit check, because a replay needs no --frames.
        if (options.Replay != null && options.Headless) return ReplayHeadless(options);
        // Only a negative Frames counts as no limit; 0 passes. Sound export and the PNG check are
        // exempt because they return by themselves further down.
        if (options.Headless && options.Frames < 0 && !sim.Autoplay && options.Replay == null && options.ExportSounds == null && options.CheckPng == null)
        {
            // Nothing would ever end it: no window to close, no player to quit.
            Console.Error.WriteLine("--headless needs --frames N to know when to stop (or --autoplay to play one level)");
            return 64;
        }
        // Level 0 is a valid choice and a negative one means none. Under autoplay the level goes
        // to the runner or the autoplay scene instead.
        if (sim.Level >= 0 && !sim.Autoplay)
        {
            // Play from level N this session; the save keeps its own level.
            Pebblix.Game.Core.GameData.SessionLevel = sim.Level;
        }
        // A preview builds the level in a save of its own, so the player's progress stays untouched.
        if (options.Preview != null) options.DataDir ??= Path.Combine(Path.GetTempPath(), "pebblix-preview");
        if (sim.Autoplay)
        {
            // Returns before the temporary folder is filled in below, so a DataDir that is still
            // null reaches the run as null and selects the save in memory.
            if (options.Headless) return RunAutoplayHeadless(options, sim);
            // Watch it in a window: a save of its own, so the player's progress stays untouched.
            options.DataDir ??= Path.Combine(Path.GetTempPath(), "pebblix-autoplay");
            if (options.Record != null) { Console.Error.WriteLine("--record with --autoplay needs --headless"); return 64; }
            // Registered before the host is built, since the host is given this scene by name. A
            // Level of -1 becomes 0, the first level.
            AutoplayScenes.Register(Math.Max(0, sim.Level));
            options.Scene = AutoplayScenes.Name;
        }
        if (options.CheckPng != null)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            return PngCheck.Run(options.CheckPng);
        }
        if (options.ExportSounds != null) return ExportSounds(options.ExportSounds);
        return new DesktopHost(options).Run();
    }

    /// <summary>Plays one level headless with the built-in digger and prints its outcome as one JSON line.</summary>
    static int RunAutoplayHeadless(DesktopOptions options, AutoplayArgs sim)
    {
        var log = new StderrLogSink();
        Pebblix.Engine.Logging.Log.AddSink(log);
        try
        {
            // With --data-dir the level plays on that folder's save; without, on a save in memory.
            if (!string.IsNullOrWhiteSpace(options.DataDir)) Pebblix.Engine.Hosting.App.DataDirectory = Path.GetFullPath(options.DataDir);
            // Disposal runs in reverse at the end of the try block: the store closes first, then
            // the host, and the log sink is removed last.
            using var host = new Pebblix.Engine.Hosting.HeadlessHost();
            using var store = options.DataDir != null ? new Pebblix.Engine.Storage.SqliteKeyValueStore(Pebblix.Engine.Storage.DataPaths.StoreFile) : null;
            if (store != null) Pebblix.Engine.Storage.KeyValueStore.Current = store;
            Pebblix.Engine.Hosting.Screen.Set(options.Width, options.Height);
            Pebblix.Game.GameBootstrap.Register();
            // As in a player's run, so the frame costs printed are the ones a player gets.
            Pebblix.Game.GameBootstrap.MakeSoundsInBackground();
            var runner = new AutoplayRunner { LevelIndex = Math.Max(0, sim.Level), Seed = options.Seed, RecordPath = options.Record };
            // Zero or a negative Frames keeps the runner's own limit.
            if (options.Frames > 0) runner.MaxFrames = options.Frames;
            var result = runner.RunIn(host);
            Console.WriteLine(result.ToJson());
            // Any outcome but "no-level" exits with 0, so a script must read the JSON to learn how
            // the level went.
            return result.Outcome == "no-level" ? 1 : 0;
        }
        finally
        {
            Pebblix.Engine.Logging.Log.RemoveSink(log);
        }
    }

    /// <summary>Plays a recorded attempt headless and prints its outcome beside the recorded one as one JSON line.</summary>
    static int ReplayHeadless(DesktopOptions options)
    {
        // Loaded before the sink and host exist, so a bad file returns 65 with nothing to undo.
        var file = Pebblix.Game.Replays.ReplayFile.Load(options.Replay, out var error);
        if (file == null)
        {
            Console.Error.WriteLine(error);
            return 65;
        }
        var log = new StderrLogSink();
        Pebblix.Engine.Logging.Log.AddSink(log);
        try
        {
            using var host = new Pebblix.Engine.Hosting.HeadlessHost();
            Pebblix.Game.GameBootstrap.Register();
            var result = Pebblix.Game.Replays.ReplayPlayer.Run(file, host);
            Console.WriteLine(result.ToJson());
            // A replay that departs from its recording exits with 1, which lets a script use it as
            // a check.
            return result.Matches ? 0 : 1;
        }
        finally
        {
            Pebblix.Engine.Logging.Log.RemoveSink(log);
        }
    }

    // "SEED:FROM-TO", from the fuzz command's parent.
    static int RunFuzzWorker(string share)
    {
        var parts = share.Split(':');
        // "7:0-99" gives seed 7 and the range text "0-99"; a bare "7" has one part and is refused
        // before anything is parsed.
        if (parts.Length != 2 || !int.TryParse(parts[0], out int seed) || !LevelReport.TryParseRange(parts[1], out int from, out int to))
        {
            Console.Error.WriteLine("--fuzz-worker needs SEED:FROM-TO");
            return 64;
        }
        return FuzzWorker.Run(seed, from, to, Console.Out);
    }

    static int ExportSounds(string dir)
    {
        Pebblix.Game.GameBootstrap.Register();
        Sandbox.SandboxScene.Register(-1);
        int n = 0;
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var name in SoundLibrary.Names.OrderBy(x => x))
            {
                var clip = SoundLibrary.Get(name);
                // A name without a clip is passed over and left out of the final count.
                if (clip == null) continue;
                // A slash would point into a subfolder that was never created, so "a/b" is written
                // as "a_b.wav".
                var path = Path.Combine(dir, name.Replace('/', '_') + ".wav");
                WavFile.Save(clip, path);
                Console.WriteLine($"{path}  {clip.Length:0.000} s");
                n++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Files written before the failure stay in the folder. Exception types outside the
            // filter are not caught here.
            Console.Error.WriteLine($"The sounds could not be written to '{dir}': {e.Message}");
            return 73;
        }
        Console.WriteLine($"{n} sounds written");
        return 0;
    }
}
