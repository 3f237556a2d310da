using Pebblix.Engine.Logging;
using Pebblix.Engine.Storage;

// Usage:
//   set <store> <key> int|string <value>    write one value, print "done"
//   get <store> <key> int|string            print the value (or "<absent>")
//   loop <store> <count> <padding>          write "i{n}" = n and "s{n}" = padding x's + n for n = 0..count-1,
//                                           printing n after both writes returned; count 0 = until killed
// Log lines go to stderr so the parent can show them when something fails.
Log.AddSink(new StderrSink());
if (args.Length < 2) { Console.Error.WriteLine("usage: set|get|loop <store> ..."); return 2; }

using var store = new SqliteKeyValueStore(args[1]);
switch (args[0])
{
    case "set":
        if (args[3] == "int") store.SetInt(args[2], int.Parse(args[4])); else store.SetString(args[2], args[4]);
        Console.WriteLine("done");
        return 0;
    case "get":
        if (!store.HasKey(args[2])) Console.WriteLine("<absent>");
        else Console.WriteLine(args[3] == "int" ? store.GetInt(args[2]).ToString() : store.GetString(args[2]));
        return 0;
    case "loop":
        int count = int.Parse(args[2]);
        var padding = new string('x', args.Length > 3 ? int.Parse(args[3]) : 0);
        var output = Console.Out;
        for (int n = 0; count == 0 || n < count; n++)
        {
            store.SetInt("i" + n, n);
            store.SetString("s" + n, padding + n);
            output.WriteLine(n);
            output.Flush();
        }
        return 0;
    default:
        Console.Error.WriteLine("unknown command " + args[0]);
        return 2;
}

sealed class StderrSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
}
