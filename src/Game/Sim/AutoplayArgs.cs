/*
 * Splits the command line into simulation flags and everything else. Extract walks the arguments
 * once, fills a new instance and replaces the caller's array with the arguments it didn't
 * recognise, in their old order. Bad values don't throw: they leave a message in Error and the
 * walk goes on. Error therefore has to be read before the other fields, because a failed parse can
 * overwrite a field's default.
 */
using System.Globalization;

namespace Pebblix.Game.Sim;

/// <summary>The command-line flags of the simulation, taken out before the host reads the rest.</summary>
public sealed class AutoplayArgs
{
    public bool Autoplay;
    /// <summary>
    /// Stays -1 when --level is absent. After "--level abc" it is 0, because a failed TryParse
    /// writes 0, so only Error tells that case from a real level 0.
    /// </summary>
    public int Level = -1;
    /// <summary>
    /// Null when every flag parsed. A later bad flag replaces the message of an earlier one, and a
    /// later good flag doesn't clear it.
    /// </summary>
    public string Error;
    /// <summary>The level range of a report ("FROM-TO"), or null.</summary>
    public string Report;
    public int ReportFrom = -1, ReportTo = -1;
    /// <summary>
    /// Stays -1 without --jobs; the default named in the usage text isn't worked out here.
    /// </summary>
    public int Jobs = -1;
    /// <summary>The level range of a soak ("FROM-TO"), or null.</summary>
    public string Soak;
    public int SoakFrom = -1, SoakTo = -1;
    /// <summary>How many fuzz inputs to run (0: no fuzzing), their seed and the time limit of each.</summary>
    public int Fuzz;
    public int FuzzSeed = 1;
    public double FuzzLimit = 20;
    /// <summary>A fuzz child's share ("SEED:FROM-TO"), or null.</summary>
    public string FuzzWorker;
    public string Out;
    /// <summary>A configuration string to build instead of the level list's entry (--config).</summary>
    public string Config;

    /// <summary>
    /// The closing quotes set the margin that is cut from each line, so moving them shifts the
    /// whole text; as it stands, flags print two spaces in.
    /// </summary>
    public const string Usage = """
          --level N              play from level N (0-based) this run; the save keeps its own level;
                                 with --autoplay, the built-in digger plays it
          --autoplay             start play without a tap and let the built-in digger dig; with --headless,
                                 print one JSON line with the outcome and frame costs, then exit
          --config CONFIG        build this configuration string (a level template, "Preset:ids" or "Auto:seed:length")
                                 instead of the list's entry for the level; with --autoplay, measures a chunk or a draft
          --report FROM-TO       play levels FROM..TO headless with the built-in digger, several processes at a
                                 time, and write level-report.csv and level-report.png (see --out, --jobs)
          --soak FROM-TO         headless: play levels FROM..TO in turn in one process, as a player with the
                                 built-in digger, on the save in --data-dir (default: a new folder of its own);
                                 prints a JSON line every 100 levels and at the end
          --fuzz N               feed N generated inputs (level strings, damaged level, chunk and save files, clock
                                 jumps) through the real loaders in child processes; print the unsound ones and
                                 a summary of crashes, hangs and silent acceptances (see --fuzz-seed, --fuzz-limit, --jobs)
          --fuzz-seed N          the fuzz inputs' seed (default 1; the same seed makes the same inputs)
          --fuzz-limit SECONDS   time one fuzz input may take before it counts as a hang (default 20)
          --out DIR              where the report goes (default: the current folder)
          --jobs N               how many levels a report plays at once (default: cores - 1)
        """;

    /// <summary>Removes the simulation's flags (--level, --autoplay, --report and its options) from <paramref name="args"/>; the rest is for the host.</summary>
    public static AutoplayArgs Extract(ref string[] args)
    {
        var a = new AutoplayArgs();
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string value = null;
            string name = arg;
            int eq = arg.IndexOf('=');
            // Cuts at the first '=' only, so "--config=a=b" gives the value "a=b". "--level="
            // gives an empty value, not null, so the next argument isn't taken in its place.
            // Requiring eq > 2 leaves "--=x" whole.
            if (arg.StartsWith("--") && eq > 2) { name = arg[..eq]; value = arg[(eq + 1)..]; }
            switch (name)
            {
                case "--autoplay":
                    a.Autoplay = true;
                    break;
                case "--level":
                    // A value given after '=' wins. Otherwise the next argument is used, and ++i
                    // keeps the loop from reading it again as a flag; at the end of the array the
                    // value is null.
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    if (value == null || !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out a.Level) || a.Level < 0)
                        a.Error = "--level needs a whole number of at least 0";
                    break;
                case "--report":
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    // Stored before the range is checked, so a bad range still leaves Report set,
                    // together with Error.
                    a.Report = value;
                    if (!LevelReport.TryParseRange(value, out a.ReportFrom, out a.ReportTo))
                        a.Error = "--report needs a level range FROM-TO, for example 0-300";
                    break;
                case "--soak":
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    a.Soak = value;
                    if (!LevelReport.TryParseRange(value, out a.SoakFrom, out a.SoakTo))
                        a.Error = "--soak needs a level range FROM-TO, for example 0-999";
                    break;
                case "--fuzz":
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    // NumberStyles.None takes digits only, so "-5" and "+5" fail to parse, while
                    // "0" parses and is caught by the < 1 test.
                    if (value == null || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out a.Fuzz) || a.Fuzz < 1)
                        a.Error = "--fuzz needs a number of inputs of at least 1";
                    break;
                case "--fuzz-seed":
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    // Negative seeds are valid, hence the leading sign and no range test.
                    if (value == null || !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out a.FuzzSeed))
                        a.Error = "--fuzz-seed needs a whole number";
                    break;
                case "--fuzz-limit":
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    // "NaN" parses as a double and compares false with everything, so !(x > 0)
                    // rejects it where x <= 0 would let it through. The upper bound of 3600 also
                    // stops infinity.
                    if (value == null || !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out a.FuzzLimit) || !(a.FuzzLimit > 0) || a.FuzzLimit > 3600)
                        a.Error = "--fuzz-limit needs a number of seconds above 0";
                    break;
                case "--fuzz-worker":
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    // A missing value becomes "", so non-null still means the flag was given. The
                    // share's format isn't checked here.
                    a.FuzzWorker = value ?? "";
                    break;
                case "--config":
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    // Only blank text is refused here; whether the string describes a level isn't
                    // tested.
                    if (string.IsNullOrWhiteSpace(value)) a.Error = "--config needs a level configuration string";
                    a.Config = value;
                    break;
                case "--out":
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    if (string.IsNullOrWhiteSpace(value)) a.Error = "--out needs a directory";
                    a.Out = value;
                    break;
                case "--jobs":
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    if (value == null || !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out a.Jobs) || a.Jobs < 1)
                        a.Error = "--jobs needs a whole number of at least 1";
                    break;
                default:
                    // Adds the whole argument rather than the cut name, so "--width=800" reaches
                    // the host intact, and "--width 800" passes through as two entries.
                    rest.Add(arg);
                    break;
            }
        }
        // Points the caller's variable at a new array, even when Error is set; the old array's
        // contents aren't changed.
        args = rest.ToArray();
        return a;
    }
}
