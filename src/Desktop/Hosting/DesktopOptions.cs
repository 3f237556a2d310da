/*
 * Turns the argument array into one object of settings, which DesktopHost then steers by. Parse
 * walks the arguments once, left to right, and its local helpers fetch and check each option's
 * value, moving the loop's own index when the value is a separate argument. The first bad option
 * ends the walk with a null result and a message; combinations that cannot work together are
 * checked only after the walk, so the order of options does not matter there. The fields stay
 * writable because the host fills in some of them later, such as Scene and Frames for a screenshot
 * state.
 */
using System.Globalization;

namespace Pebblix.Desktop.Hosting;

/// <summary>The command line. Small enough to parse by hand; unknown or malformed flags are errors.</summary>
internal sealed class DesktopOptions
{
    public bool Help;
    public string DataDir;
    public bool Headless;
    public bool Debug;
    /// <summary>
    /// Negative means no limit. The parser accepts only 1 and up, and the host tests for greater
    /// than zero before it stops at a frame or switches the window to the fixed step.
    /// </summary>
    public int Frames = -1;
    public string Screenshot;
    public bool Fullscreen;
    /// <summary>
    /// Null leaves the choice to the host, which tries the boot scene first. The host also writes
    /// here: a screenshot state fills in the main scene when none was named, and a replay replaces
    /// whatever was asked for.
    /// </summary>
    public string Scene;
    public int Width = 540;
    public int Height = 960;
    public bool Stats;
    public int TargetFps = 60;
    /// <summary>
    /// Kept apart from the number because 60 is both the default and a valid request. Without this
    /// flag set, the window follows the game's own Time.TargetFrameRate, even when that changes
    /// during the run.
    /// </summary>
    public bool TargetFpsGiven;
    /// <summary>
    /// Zero is a valid request, so -1 is what marks the option as not given.
    /// </summary>
    public int Balls = -1;
    public string CheckPng;
    public string ExportSounds;
    public string ShotState;
    public string Ads;
    public string Consent;
    public bool BenchDraw;
    public bool BenchDrawParts;
    /// <summary>
    /// Nullable because every int, zero and negatives included, is a usable seed; null makes the
    /// host take one from the clock.
    /// </summary>
    public int? Seed;
    /// <summary>Hidden test hook: the host throws after this frame, to exercise the crash report.</summary>
    public int CrashTest = -1;
    public string Preview;

    /// <summary>The largest window side asked for; larger ones are refused (the window system cannot make them), and the window is fitted to the screen anyway.</summary>
    public const int MaxWindowSide = 16384;
    public string Record;
    public string Replay;

    /// <summary>
    /// A raw string without interpolation, so $XDG_DATA_HOME is printed as it stands; the
    /// indentation of the closing quotes is stripped from each line. The text is not tied to the
    /// switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage = """
        Pebblix - dig tunnels, guide the balls into the bucket.

        Usage: Pebblix [options]

          --help                 show this help and exit
          --data-dir DIR         where the save file and the logs live (default: $XDG_DATA_HOME/pebblix or ~/.local/share/pebblix)
          --scene NAME           start the named scene instead of the boot scene ("sandbox" is the engine test bed)
          --fullscreen           start fullscreen (F11 toggles)
          --width N, --height N  window size in pixels (default 540 x 960)
          --frames N             stop after N frames; each frame then lasts exactly 1/60 s of game time
          --screenshot PATH      write a PNG of the last frame to PATH, then exit (with --frames, after that frame)
          --debug                debug mode: the game page's debug button (level jumps, resources, data wipe) and the frame counter
          --headless             no window, no sound: run the game loop only, 1/60 s a frame, as fast as possible
          --stats                print frame-time figures (average, 99th percentile) at exit
          --target-fps N         frame-rate cap for the window (default 60; 0 = uncapped)
          --balls N              sandbox only: number of balls to drop (default 40)
          --check-png PATH       exit 0 when PATH is a PNG with more than one colour, 1 otherwise
          --export-sounds DIR    write every registered sound as a WAV file into DIR, then exit
          --seed N               seed the game's random stream instead of the clock (repeatable screenshots)
          --bench-draw           measure drawing, uncapped, in one window: a bare window, the sandbox with 300 balls and
                                 level 7 mid-play; prints frames per second and draw cost per frame (--frames: frames per part)
          --bench-draw-parts     where the drawing's time goes, in the sandbox and level 7 (each held on one frame): each
                                 piece timed with the GPU waited for, and the frame with each piece left out
          --shot-state NAME      put the main scene into a screen for a screenshot: start, flight, win1, win2, win3,
                                 gameover, chest, extralife, consent, video, wheel-spin, wheel-prize, shop-popup,
                                 purchase, shop, wheel, swipe, news, debug, powerups, fireball-aim, fireball-flight,
                                 magnet (seeds the save: use with --data-dir); with --screenshot and no --frames, the shot
                                 is taken at the state's own frame
          --record PATH          record this attempt (from launch to the end of the first level, or to closing; with
                                 --autoplay, the digger's touches) to PATH
          --replay PATH          play a recorded attempt back, in the window or with --headless (prints the outcome as one
                                 JSON line, exit 1 when it differs from the recorded one)
          --preview CONFIG       with --screenshot: draw the whole level a configuration string names (a level template,
                                 "Preset:ids" or "Auto:seed:length"; --level N sets the index it is built for) as one
                                 tall image, without playing it
          --ads MODE             the local rewarded videos: normal, unavailable, slow or failing
          --consent MODE         the local consent manager: normal or offline (no consent information)
        """;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static DesktopOptions Parse(string[] args, out string error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string name = a, inline = null;
            int eq = a.IndexOf('=');
            // Splits at the first equals sign only: "--width=800" has it at index 7 and gives
            // "--width" and "800", while "--preview=a=b" keeps "a=b" as the value. An index of 2
            // would leave a bare "--" as the name, so such an argument stays whole and ends up as
            // unknown.
            if (a.StartsWith("--") && eq > 2) { name = a[..eq]; inline = a[(eq + 1)..]; }

            string Value()
            {
                if (inline != null) return inline;
                // Advances the loop's own i, so the value is not read again as an option. The next
                // argument is taken whatever it looks like, which is what lets "--seed -5" work.
                // Call this once per option, or a second argument is swallowed.
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            bool Int(out int v, int min)
            {
                var s = Value();
                // A missing value, text that is not a whole number, one too large for an int and
                // one below min all fail alike. The invariant culture keeps the accepted signs the
                // same on every machine.
                if (s == null || !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) || v < min)
                {
                    v = 0;
                    return false;
                }
                return true;
            }
            bool Text(out string v)
            {
                // Writes the target field even when the value is refused; that does no harm
                // because the callers then return null and drop the whole object.
                v = Value();
                return !string.IsNullOrWhiteSpace(v);
            }

            switch (name)
            {
                case "--help": case "-h": case "-?": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--debug": o.Debug = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--stats": o.Stats = true; break;
                case "--bench-draw": o.BenchDraw = true; break;
                // Sets both flags because the host branches on BenchDraw alone and only hands
                // BenchDrawParts on to the benchmark.
                case "--bench-draw-parts": o.BenchDraw = o.BenchDrawParts = true; break;
                case "--data-dir": if (!Text(out o.DataDir)) { error = "--data-dir needs a directory"; return null; } break;
                case "--scene": if (!Text(out o.Scene)) { error = "--scene needs a scene name"; return null; } break;
                case "--screenshot": if (!Text(out o.Screenshot)) { error = "--screenshot needs a file path"; return null; } break;
                case "--preview": if (!Text(out o.Preview)) { error = "--preview needs a level configuration string"; return null; } break;
                case "--check-png": if (!Text(out o.CheckPng)) { error = "--check-png needs a file path"; return null; } break;
                case "--record": if (!Text(out o.Record)) { error = "--record needs a file path"; return null; } break;
                case "--replay": if (!Text(out o.Replay)) { error = "--replay needs a file path"; return null; } break;
                case "--shot-state": if (!Text(out o.ShotState)) { error = "--shot-state needs a state name"; return null; } break;
                case "--ads":
                    // The mode is parsed here only to refuse a bad name early; the text is kept,
                    // and the host parses it again when it applies the mode. A missing value stops
                    // at the first test, so the mode parser never receives null.
                    if (!Text(out o.Ads) || !Pebblix.Game.Services.Ads.AdsSettings.TryParseAdMode(o.Ads, out _)) { error = "--ads needs normal, unavailable, slow or failing"; return null; }
                    break;
                case "--consent":
                    if (!Text(out o.Consent) || !Pebblix.Game.Services.Ads.AdsSettings.TryParseConsentMode(o.Consent, out _)) { error = "--consent needs normal or offline"; return null; }
                    break;
                case "--export-sounds": if (!Text(out o.ExportSounds)) { error = "--export-sounds needs a directory"; return null; } break;
                case "--frames": if (!Int(out o.Frames, 1)) { error = "--frames needs a whole number of at least 1"; return null; } break;
                // Int checks only the lower bound, so the upper one is tested on the field just
                // written: 64 and 16384 pass, 63 and 16385 are refused.
                case "--width": if (!Int(out o.Width, 64) || o.Width > MaxWindowSide) { error = $"--width needs a whole number from 64 to {MaxWindowSide}"; return null; } break;
                case "--height": if (!Int(out o.Height, 64) || o.Height > MaxWindowSide) { error = $"--height needs a whole number from 64 to {MaxWindowSide}"; return null; } break;
                case "--target-fps": if (!Int(out o.TargetFps, 0)) { error = "--target-fps needs a whole number (0 for uncapped)"; return null; } o.TargetFpsGiven = true; break;
                // Goes through a local because an int? field cannot be passed as an out int. With
                // int.MinValue as the minimum, the range test never refuses a number.
                case "--seed": if (!Int(out var seed, int.MinValue)) { error = "--seed needs a whole number"; return null; } o.Seed = seed; break;
                case "--crash-test": if (!Int(out o.CrashTest, 0)) { error = "--crash-test needs a frame number"; return null; } break;
                case "--balls": if (!Int(out o.Balls, 0)) { error = "--balls needs a whole number"; return null; } break;
                // Quotes the whole argument rather than the split name, so "--foo=3" is shown as
                // it was typed. Stray words without dashes end here too.
                default: error = $"Unknown option '{a}' (see --help)"; return null;
            }
        }
        // The host prepares a replay and returns before it looks at Record, so with both given
        // nothing would be recorded.
        if (o.Record != null && o.Replay != null) { error = "--record and --replay cannot be used together"; return null; }
        if (o.Headless && o.BenchDraw) { error = "--bench-draw needs a window; it cannot be used with --headless"; return null; }
        // Tested before the general screenshot rule below, so a headless preview gets the message
        // that names --preview.
        if (o.Preview != null && (o.Screenshot == null || o.Headless)) { error = "--preview needs --screenshot PATH and a window (not --headless)"; return null; }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; it cannot be used with --headless"; return null; }
        return o;
    }
}
