using System.Globalization;

namespace Pebblix.Game.Sim;

/// <summary>The command-line flags of the simulation, taken out before the host reads the rest.</summary>
public sealed class AutoplayArgs
{
    public bool Autoplay;
    public int Level = -1;
    public string Error;

    public const string Usage = """
          --level N              build level N (0-based) instead of the saved one; with --autoplay, play it
          --autoplay             start play without a tap and let the built-in digger dig; with --headless,
                                 print one JSON line with the outcome and frame costs, then exit
        """;

    /// <summary>Removes --level N and --autoplay from <paramref name="args"/>; the rest is for the host.</summary>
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
            if (arg.StartsWith("--") && eq > 2) { name = arg[..eq]; value = arg[(eq + 1)..]; }
            switch (name)
            {
                case "--autoplay":
                    a.Autoplay = true;
                    break;
                case "--level":
                    value ??= i + 1 < args.Length ? args[++i] : null;
                    if (value == null || !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out a.Level) || a.Level < 0)
                        a.Error = "--level needs a whole number of at least 0";
                    break;
                default:
                    rest.Add(arg);
                    break;
            }
        }
        args = rest.ToArray();
        return a;
    }
}
