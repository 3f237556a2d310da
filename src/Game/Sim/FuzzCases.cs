/*
 * Builds fuzz cases in two stages: the input and its Bad flag are settled when a case is made, and
 * the FuzzCase's Run does the work later. Configuration and file cases both end in PlayConfig,
 * save cases in PlayStore; each returns null or a description of the broken state, and reports a
 * rejected input through FuzzWorker.Refused. File cases overwrite level files, so they run only
 * inside FuzzWorker.WithContentCopy. Runs swap process-wide state such as KeyValueStore.Current
 * and App.DataDirectory, so two must not overlap in one process. ForConfig, ForStore and
 * ForFileValue feed hand-picked inputs through the same runs.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pebblix.Engine.Clock;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Economy;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Sim;

/// <summary>
/// The fuzzer's inputs, each made again from (seed, index) alone so a child process can run any range:
/// level configuration strings, level and chunk files damaged byte-wise or given odd values, and save
/// files damaged or holding odd values, played in the main scene while the clock jumps.
/// </summary>
public static class FuzzCases
{
    /// <summary>
    /// The position in this array is part of a case's identity, because Make takes index %
    /// Kinds.Length: index 9 gives 9 % 7 = 2, "level-value". Reordering or inserting a kind changes
    /// what a recorded (seed, index) pair reproduces.
    /// </summary>
    public static readonly string[] Kinds = { "config", "level-bytes", "level-value", "chunk-bytes", "chunk-value", "store-file", "store-value" };

    /// <summary>
    /// Shared by the code that edits content files and by ParsesAsJson, so comments and trailing
    /// commas do not by themselves make a file count as damaged.
    /// </summary>
    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The index must not be negative, as the remainder would then fall outside Kinds. For the file
    /// kinds the result also depends on which files the content folder holds, since the draw picks
    /// one by position.
    /// </summary>
    public static FuzzCase Make(int seed, int index)
    {
        // The product leaves the int range from seed 2148 on, so it has to wrap instead of
        // throwing. All draws of a case come from this one generator in order; an extra draw
        // anywhere shifts every later one and changes old cases.
        var rng = new Random(unchecked(seed * 1_000_003 + index * 7919));
        string kind = Kinds[index % Kinds.Length];
        var c = kind switch
        {
            "config" => Config(rng),
            "level-bytes" => FileBytes(rng, LevelFiles(), chunk: false),
            "level-value" => FileValue(rng, LevelFiles(), chunk: false),
            "chunk-bytes" => FileBytes(rng, ChunkFiles(), chunk: true),
            "chunk-value" => FileValue(rng, ChunkFiles(), chunk: true),
            "store-file" => StoreFile(rng),
            _ => StoreValue(rng),
        };
        // The private makers leave Index unset and mostly Kind too, so both are filled in here for
        // the report.
        c.Index = index;
        c.Kind = kind;
        return c;
    }

    // ----- configuration strings -----

    static readonly string[] OddNumbers = { "", " ", "x", "1x", "0x10", "1e3", "1.5", "-", "+", "99999999999", "-99999999999", "2147483648", "-2147483649", "١٢", "1_000", "\t7", "7\n", "NaN" };

    /// <summary>
    /// Draws one of ten families of strings, and each sets bad by the rule it was built to keep or
    /// break. A wrong flag matters: a bad string taken without a warning is judged "silent".
    /// </summary>
    static FuzzCase Config(Random rng)
    {
        int pick = rng.Next(10);
        string s; bool bad;
        switch (pick)
        {
            // Random.Next leaves out its upper bound, so MaxAutoLength itself is not drawn here.
            case 0: s = $"Auto:{rng.Next(int.MinValue, int.MaxValue)}:{rng.Next(LevelLoader.MinAutoLength, LevelLoader.MaxAutoLength)}"; bad = false; break;
            case 1: s = $"Auto:{Odd(rng)}:{rng.Next(50, 120)}"; bad = true; break;
            case 2: s = $"Auto:{rng.Next()}:{Odd(rng)}"; bad = true; break;
            case 3:
            {
                // Lengths below and far above the generator's range.
                int[] lengths = { 0, -1, -50, 1, 2, 49, 121, 500, 1000, 5000 };
                int len = lengths[rng.Next(lengths.Length)];
                // Bad follows the limits 1 to 1000, not the generator's own range: 49, 121 and
                // 1000 may pass without a warning, while 0, -50 and 5000 may not. IsWellFormed
                // uses the same limits and has to change with these.
                s = $"Auto:{rng.Next()}:{len}"; bad = len < 1 || len > 1000; break;
            }
            case 4:
                // Parts after the ones read are ignored by the format; the rest are malformed.
                s = Pick(rng, "Auto", "Auto:", "Auto::", "Auto:1", "Auto:1:", "auto:1:60", " Auto:1:60", "Auto:1:60:7", "Auto:1:60:", "AUTO:1:60");
                bad = s is not ("Auto:1:60:7" or "Auto:1:60:");
                break;
            case 5:
            {
                // One to six chunk ids from 0 to 27, matching the id < 28 test in IsWellFormed.
                int n = 1 + rng.Next(6);
                var ids = Enumerable.Range(0, n).Select(_ => rng.Next(0, 28).ToString(CultureInfo.InvariantCulture));
                s = "Preset:" + string.Join('.', ids); bad = false; break;
            }
            // Only "Preset:1:2" may pass quietly, because a part after the second colon is
            // ignored, just as in "Auto:1:60:7".
            case 6: s = Pick(rng, "Preset", "Preset:", "Preset:.", "Preset:..", "Preset:x", "Preset:1.x", "Preset:-1", "Preset:999", "Preset:1..2", "Preset:1:2", "preset:1", "Preset:2147483648"); bad = s != "Preset:1:2"; break;
            case 7: s = Pick(rng, "Level01", "Level09", "LevelBombs", "LevelDoors", "LevelMovers", "Level01.json", " Level01 "); bad = false; break;
            case 8: s = Pick(rng, "", " ", "Level", "Level99", "level01", "../scenes/MainScene", "/etc/passwd", "chunks/Straight", "LevelLoader", "ChunkedLevel", "C:\\x", "Level\u000001", new string('L', 5000)); bad = true; break;
            default: s = RandomText(rng); bad = true; break;
        }
        // A generated text can come out well-formed by chance; the loader may take those.
        if (pick == 9 && IsWellFormed(s)) bad = false;
        return ForConfig(s, bad);
    }

    /// <summary>A level configuration string through the level loader.</summary>
    public static FuzzCase ForConfig(string config, bool bad) => new() { Kind = "config", Input = config, Bad = bad, Run = () => PlayConfig(config) };

    /// <summary>
    /// A save holding <paramref name="values"/> ("key=int" or "key=text:…"; "text:future" is 400 days
    /// ahead), optionally damaged on disk (0 random bytes … 6 garbage appended), played while the clock
    /// jumps by <paramref name="jumps"/> seconds.
    /// </summary>
    public static FuzzCase ForStore(string[] values, int damage = -1, int salt = 1, params double[] jumps)
    {
        // Splits at the first '=' only, so "k=text:a=b" gives key "k" and value "text:a=b". An
        // entry without '=' throws here, while the case is being made, and not in its run.
        var picks = values.Select(v => (key: v[..v.IndexOf('=')], value: v[(v.IndexOf('=') + 1)..])).ToArray();
        // A negative damage number means the file is left whole. Bad covers 0 and 3 only, the same
        // rule as in StoreFile, and the generator is made from the salt inside Run so that a
        // repeated run does the same damage.
        return new FuzzCase
        {
            Kind = "store",
            Input = string.Join(", ", values) + (damage >= 0 ? $"; damage {damage}" : ""),
            Bad = damage is 0 or 3,
            Run = () => PlayStore(store => { foreach (var p in picks) Put(store, p.key, p.value); }, damage >= 0 ? path => Damage(path, damage, new Random(salt)) : null, jumps),
        };
    }

    static string Odd(Random rng) => OddNumbers[rng.Next(OddNumbers.Length)];

    static string Pick(Random rng, params string[] options) => options[rng.Next(options.Length)];

    /// <summary>
    /// Gives 1 to 39 characters, drawn from the letters and separators of the real formats so that
    /// near-misses turn up more often than with arbitrary text.
    /// </summary>
    static string RandomText(Random rng)
    {
        const string alphabet = "AutoPresetLevel0123456789:.-+ \t\n\\/\"'{}[]é\u0000\uFFFD";
        var b = new StringBuilder();
        int n = rng.Next(1, 40);
        for (int i = 0; i < n; i++) b.Append(alphabet[rng.Next(alphabet.Length)]);
        return b.ToString();
    }

    /// <summary>
    /// Decides whether random text must be refused. "Auto:-5:60" and "Auto:1:60:x" pass, since a
    /// sign is allowed and further parts are ignored; "Auto: 1:60" fails on the space, and
    /// "Preset:1..2" on its empty id. Plain level names are not recognised and come out false.
    /// </summary>
    static bool IsWellFormed(string s)
    {
        var p = s.Split(':');
        if (p.Length >= 3 && p[0] == "Auto") return int.TryParse(p[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) && int.TryParse(p[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int len) && len is >= 1 and <= 1000;
        if (p.Length >= 2 && p[0] == "Preset") return p[1].Split('.').All(x => int.TryParse(x, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id < 28);
        return false;
    }

    // A level configuration through the real loader, built in the stand-in scene and played a second.
    static string PlayConfig(string config)
    {
        // Disposed on each way out, including an exception, so one case's host does not stay
        // behind for the next.
        using var host = new HeadlessHost();
        Screen.Set(540, 960);
        GameBootstrap.Register();
        // Without the loader template nothing can be tested, so the case ends as "refused" and not
        // as a broken state.
        if (!Templates.TryLoad<LevelLoader>(LevelLoader.LevelsPath + "LevelLoader", out var template, out var error))
        {
            FuzzWorker.Refused("no level loader: " + error);
            return null;
        }
        var loader = Templates.Instantiate(template);
        // The tested string becomes the whole level list, leaving the loader no other entry to
        // choose from.
        loader.Config.levels = new[] { config };
        var level = AutoplayStage.BuildStandIn(0);
        // A loader that reports another string than the one it was given has fallen back to
        // something else, which counts as turning the input away. Play still goes on, because the
        // fallback level must be sound too.
        if (level == null || loader.GetCurrLvlString() != config) FuzzWorker.Refused("level not built from it");
        host.Step(60);
        if (level.IsAlive() && level.TotalBallsOnLevel < 0) return "negative ball count";
        return null;
    }

    // ----- level and chunk files -----

    static string[] _levelFiles, _chunkFiles;

    /// <summary>
    /// Sorted ordinally because the file system promises no order and a case picks its file by
    /// position. Subfolders are not searched, so chunks do not appear among the levels. The full
    /// paths are kept from the first call, so the content copy must already be the root by then.
    /// </summary>
    static string[] LevelFiles() => _levelFiles ??= Directory.GetFiles(Path.Combine(ContentSystem.Root, "levels"), "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    static string[] ChunkFiles() => _chunkFiles ??= Directory.GetFiles(Path.Combine(ContentSystem.Root, "levels", "chunks"), "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Damages the bytes in memory only; FileCase writes them when the case runs. The chosen file
    /// must not be empty, or the flipping branch has no byte to index.
    /// </summary>
    static FuzzCase FileBytes(Random rng, string[] files, bool chunk)
    {
        var file = files[rng.Next(files.Length)];
        var bytes = File.ReadAllBytes(file);
        string how;
        switch (rng.Next(5))
        {
            case 0:
                // The cut is below the length, so at least one byte is lost, and a cut at 0 leaves
                // nothing.
                int cut = rng.Next(bytes.Length);
                bytes = bytes[..cut];
                how = $"cut at {cut}";
                break;
            case 1:
                int flips = 1 + rng.Next(8);
                // Positions and bits are drawn independently, so two flips can undo each other;
                // the number in the description counts attempts.
                for (int i = 0; i < flips; i++) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                how = $"{flips} bits flipped";
                break;
            case 2:
                int at = rng.Next(bytes.Length), n = 1 + rng.Next(32);
                var junk = new byte[n];
                rng.NextBytes(junk);
                bytes = bytes[..at].Concat(junk).Concat(bytes[at..]).ToArray();
                how = $"{n} random bytes at {at}";
                break;
            case 3:
                bytes = Array.Empty<byte>();
                how = "empty";
                break;
            default:
                int from = rng.Next(bytes.Length), len = rng.Next(1, 200);
                // Clearing stops at the end of the file while the description keeps the drawn
                // length: 200 bytes from 950 in a 1000-byte file zeroes only 50.
                Array.Clear(bytes, from, Math.Min(len, bytes.Length - from));
                how = $"zeroed {len} bytes at {from}";
                break;
        }
        // Damage inside a string or a comment can leave valid JSON, which the loader may take
        // quietly; only bytes that no longer parse demand a refusal.
        bool bad = !ParsesAsJson(bytes);
        return FileCase(file, bytes, $"{Path.GetFileName(file)}: {how}", bad, chunk);
    }

    /// <summary>
    /// These nodes are shared between cases and a JsonNode can have just one parent, so FileValue
    /// inserts a clone. The last entry, a C# null, is how this library represents JSON null.
    /// </summary>
    static readonly JsonNode[] OddValues =
    {
        JsonValue.Create(-1), JsonValue.Create(0), JsonValue.Create(1e30), JsonValue.Create(-1e30), JsonValue.Create(2_000_000),
        JsonValue.Create("Infinity"), JsonValue.Create("NaN"), JsonValue.Create("x"), JsonValue.Create(""), JsonValue.Create(true), null,
    };

    /// <summary>
    /// Changes one scalar in an otherwise intact file, so the result is still valid JSON and bad
    /// has to be judged from the old and new values.
    /// </summary>
    static FuzzCase FileValue(Random rng, string[] files, bool chunk)
    {
        var file = files[rng.Next(files.Length)];
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: JsonOptions);
        var leaves = new List<(JsonNode parent, object key, JsonNode value)>();
        Collect(root, leaves);
        if (leaves.Count == 0) return FileCase(file, File.ReadAllBytes(file), Path.GetFileName(file) + ": unchanged", false, chunk);
        var (parent, key, value) = leaves[rng.Next(leaves.Count)];
        string where = key is string k ? k : $"[{key}]";
        string how; bool bad;
        bool wasNumber = value is JsonValue v && v.GetValueKind() == JsonValueKind.Number;
        // About one draw in six removes the property instead, which is never held to be bad. Array
        // elements have no name to drop, so they go on to the replacement below.
        if (rng.Next(6) == 0 && parent is JsonObject po && key is string name)
        {
            po.Remove(name);
            how = $"without \"{name}\"";
            bad = false;
        }
        else
        {
            var odd = OddValues[rng.Next(OddValues.Length)]?.DeepClone();
            Set(parent, key, odd);
            how = $"{where} = {(odd == null ? "null" : odd.ToJsonString())} (was {value?.ToJsonString()})";
            // An impossible number, or a value of the wrong kind, must be refused or warned about.
            bool oddNumber = odd is JsonValue ov && ov.GetValueKind() == JsonValueKind.Number && Math.Abs(double.Parse(ov.ToJsonString(), CultureInfo.InvariantCulture)) >= 1e6;
            // True and False are separate kinds in this library, so swapping one for the other is
            // exempted here.
            bool wrongKind = value is JsonValue && odd is JsonValue ov2 && ov2.GetValueKind() != ((JsonValue)value).GetValueKind()
                && !(ov2.GetValueKind() is JsonValueKind.True or JsonValueKind.False && ((JsonValue)value).GetValueKind() is JsonValueKind.True or JsonValueKind.False);
            // Over the number 3, 2000000 is bad as out of range and "x" as the wrong kind, while
            // -1, 0 and null may pass quietly. Over a string, 1e30 is bad through wrongKind alone.
            bad = wasNumber && oddNumber || wrongKind && ((JsonValue)value).GetValueKind() != JsonValueKind.Null;
        }
        // The whole tree is written out again, so comments and trailing commas of the source file
        // vanish along with the one changed value.
        var bytes = Encoding.UTF8.GetBytes(root.ToJsonString());
        return FileCase(file, bytes, $"{Path.GetFileName(file)}: {how}", bad, chunk);
    }

    /// <summary>
    /// A level or chunk file of the content copy with its first value named <paramref name="key"/> (in file
    /// order) replaced by <paramref name="json"/>, built through the loader as a value case is.
    /// </summary>
    public static FuzzCase ForFileValue(string resourcePath, string key, string json, bool bad = true)
    {
        // Checked while the case is made, before the path is built from the content root; the
        // case's run checks again, since it may come later.
        if (!FuzzWorker.InContentCopy) throw new InvalidOperationException("Damaged content files are made only in a copy of the content folder");
        var file = Path.Combine(ContentSystem.Root, resourcePath + ".json");
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: JsonOptions);
        var leaves = new List<(JsonNode parent, object key, JsonNode value)>();
        Collect(root, leaves);
        // Leaves are searched first, so a scalar with this name wins even over an array or object
        // of the same name that stands earlier. With no match the default tuple has a null parent.
        var (parent, _, value) = leaves.FirstOrDefault(l => Equals(l.key, key));
        if (parent == null)
        {
            // A vector or an array is not a leaf: look for the key among the objects themselves.
            parent = FirstObjectWith(root, key) ?? throw new ArgumentException($"{resourcePath} has no value named '{key}'");
            value = parent[key];
        }
        var was = value?.ToJsonString();
        Set(parent, key, JsonNode.Parse(json));
        return FileCase(file, Encoding.UTF8.GetBytes(root.ToJsonString()), $"{Path.GetFileName(file)}: {key} = {json} (was {was})", bad,
            chunk: resourcePath.StartsWith(LevelLoader.ChunksPath, StringComparison.Ordinal));
    }

    /// <summary>
    /// Tests an object before its children and the children in order; the lazy Select stops the
    /// search at the first find.
    /// </summary>
    static JsonObject FirstObjectWith(JsonNode node, string key) => node switch
    {
        JsonObject o when o.ContainsKey(key) => o,
        JsonObject o => o.Select(kv => kv.Value == null ? null : FirstObjectWith(kv.Value, key)).FirstOrDefault(f => f != null),
        JsonArray a => a.Select(x => x == null ? null : FirstObjectWith(x, key)).FirstOrDefault(f => f != null),
        _ => null,
    };

    /// <summary>
    /// Gathers scalars depth first with their parent and key, a string in an object and an int in
    /// an array. {"a":1,"b":[2,null]} yields a and [0]; JSON null and empty containers yield
    /// nothing.
    /// </summary>
    static void Collect(JsonNode node, List<(JsonNode, object, JsonNode)> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var kv in o.ToList())
                {
                    if (kv.Value is JsonValue) into.Add((o, kv.Key, kv.Value));
                    else Collect(kv.Value, into);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue) into.Add((a, i, a[i]));
                    else Collect(a[i], into);
                }
                break;
        }
    }

    /// <summary>
    /// The key's type must fit the parent, as Collect supplies it, and the value must not belong to
    /// another tree, or the library throws.
    /// </summary>
    static void Set(JsonNode parent, object key, JsonNode value)
    {
        if (parent is JsonObject o) o[(string)key] = value;
        else if (parent is JsonArray a) a[(int)key] = value;
    }

    static bool ParsesAsJson(byte[] bytes)
    {
        try { using var _ = JsonDocument.Parse(bytes, JsonOptions); return true; }
        catch (JsonException) { return false; }
        catch (ArgumentException) { return false; }
    }

    static FuzzCase FileCase(string file, byte[] bytes, string input, bool bad, bool chunk)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        return new FuzzCase
        {
            Input = input,
            Bad = bad,
            Run = () =>
            {
                // Last guard before a write: both the flag and the path must show that the file
                // lies under the current content root.
                if (!FuzzWorker.InContentCopy || !Path.GetFullPath(file).StartsWith(Path.GetFullPath(ContentSystem.Root), StringComparison.Ordinal))
                    throw new InvalidOperationException("Damaged content files are written only into a copy of the content folder");
                string config = name;
                if (chunk)
                {
                    // The chunk is asked for by its own id, read from the untouched file.
                    int id = ChunkId(file);
                    config = "Preset:" + id.ToString(CultureInfo.InvariantCulture);
                }
                // The untouched bytes are put back even when the loader throws, so later cases
                // start from a whole file.
                var original = File.ReadAllBytes(file);
                File.WriteAllBytes(file, bytes);
                try { return PlayConfig(config); }
                finally { File.WriteAllBytes(file, original); }
            },
        };
    }

    static readonly Dictionary<string, int> ChunkIds = new();

    /// <summary>
    /// Falls back to 0 when the file holds no integer "Id". Cached by path, and filled only from
    /// the undamaged file, since the caller asks before writing.
    /// </summary>
    static int ChunkId(string file)
    {
        if (ChunkIds.TryGetValue(file, out int id)) return id;
        using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonOptions);
        id = FindInt(doc.RootElement, "Id") ?? 0;
        ChunkIds[file] = id;
        return id;
    }

    /// <summary>
    /// Returns the first match in document order at any depth. An "Id" that is not a 32-bit integer
    /// does not end the search; it is descended into and passed over.
    /// </summary>
    static int? FindInt(JsonElement e, string name)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == name && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v)) return v;
                var inner = FindInt(p.Value, name);
                if (inner != null) return inner;
            }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var x in e.EnumerateArray())
            {
                var inner = FindInt(x, name);
                if (inner != null) return inner;
            }
        return null;
    }

    // ----- save files -----

    static readonly (string key, string value)[] OddStoreValues =
    {
        (GameData.KeyCurrentHearts, "-3"), (GameData.KeyCurrentHearts, "999"), (GameData.KeyCurrentHearts, "text:5"), (GameData.KeyCurrentHearts, "-2147483648"),
        (GameData.KeyCurrentLevel, "-1"), (GameData.KeyCurrentLevel, "2147483647"), (GameData.KeyCurrentLevel, "text:3"),
        (GameData.KeyCurrentStars, "-50"), (GameData.KeyGold, "-1"), (GameData.KeyGold, "2147483647"),
        (LivesController.KeyLiveSpent, "text:abc"), (LivesController.KeyLiveSpent, "text:-5"), (LivesController.KeyLiveSpent, "text:future"),
        (LivesController.KeyLiveSpent, "text:9223372036854775807"), (LivesController.KeyLiveSpent, "text:99999999999999999999"), (LivesController.KeyLiveSpent, "text:"),
        (LivesController.KeyLiveSpent, "text: 1"), (LivesController.KeyLiveSpent, "7"),
        (SpinWheelController.KeyLastSpinTime, "text:abc"), (SpinWheelController.KeyLastSpinTime, "text:-5"), (SpinWheelController.KeyLastSpinTime, "text:future"),
        (SpinWheelController.KeyLastSpinTime, "text:-9223372036854775808"), (SpinWheelController.KeyLastSpinTime, "text:9223372036854775807"),
        (SpinWheelController.KeyCurrentAdsPerFreeSpin, "-7"), (GameData.KeyFirstBoot, "-1"),
    };

    static FuzzCase StoreValue(Random rng)
    {
        // ToArray fixes the draws. A lazy sequence would draw again on each enumeration, and the
        // description would no longer match the values written.
        var picks = Enumerable.Range(0, 1 + rng.Next(3)).Select(_ => OddStoreValues[rng.Next(OddStoreValues.Length)]).ToArray();
        var jumps = Jumps(rng);
        string input = string.Join(", ", picks.Select(p => $"{p.key}={p.value}")) + "; clock " + string.Join(" ", jumps.Select(FormatJump));
        // Odd values are never marked bad, so silence is fine; the case fails only by an exception
        // or by what CheckSave finds.
        return new FuzzCase { Input = input, Bad = false, Run = () => PlayStore(store => { foreach (var p in picks) Put(store, p.key, p.value); }, null, jumps) };
    }

    static FuzzCase StoreFile(Random rng)
    {
        // The numbers 0 to 6 must mean the same in the texts below, in Damage and in ForStore.
        int how = rng.Next(7);
        string what = how switch
        {
            0 => "random bytes", 1 => "empty file", 2 => "cut", 3 => "header damaged", 4 => "bits flipped in the pages", 5 => "a page zeroed", _ => "garbage appended",
        };
        // The salt is drawn now and printed, so the damage can be repeated by hand through
        // ForStore without the case's own generator.
        int salt = rng.Next();
        var jumps = Jumps(rng);
        // Only damage that leaves no readable database must be noticed; a flipped bit in a free page may pass.
        bool bad = how is 0 or 3;
        return new FuzzCase
        {
            Input = $"{what} (salt {salt}); clock " + string.Join(" ", jumps.Select(FormatJump)),
            Bad = bad,
            Run = () => PlayStore(null, path => Damage(path, how, new Random(salt)), jumps),
        };
    }

    /// <summary>
    /// Writes text for the "text:" prefix and an int otherwise, which lets a key get a value of the
    /// wrong type. "future" is worked out when the case runs, and a plain value must fit an int.
    /// </summary>
    static void Put(IKeyValueStore store, string key, string value)
    {
        if (value.StartsWith("text:", StringComparison.Ordinal))
        {
            var text = value[5..];
            if (text == "future") text = UtcClock.FormatTicks(UtcClock.NowTicks + TimeSpan.FromDays(400).Ticks);
            store.SetString(key, text);
        }
        else store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
    }

    static void Damage(string path, int how, Random rng)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case 0: rng.NextBytes(bytes); break;
            case 1: bytes = Array.Empty<byte>(); break;
            case 2: bytes = bytes[..rng.Next(bytes.Length)]; break;
            // Sixteen hits within the first 100 bytes, the size of an SQLite header. The mask is 1
            // to 255, so each hit changes its byte.
            case 3: for (int i = 0; i < 16; i++) bytes[rng.Next(Math.Min(100, bytes.Length))] ^= (byte)(1 + rng.Next(255)); break;
            // Starts behind the 100-byte header, so the file must be longer than that. At least
            // one bit is flipped.
            case 4: for (int i = 0; i < 1 + rng.Next(20); i++) bytes[100 + rng.Next(bytes.Length - 100)] ^= (byte)(1 << rng.Next(8)); break;
            case 5:
                // Counts whole 4096-byte blocks: 10000 bytes make 2, and the tail is never chosen.
                // A shorter file counts as one block, and the Min keeps the clearing inside it.
                int pages = Math.Max(1, bytes.Length / 4096);
                int page = rng.Next(pages);
                Array.Clear(bytes, page * 4096, Math.Min(4096, bytes.Length - page * 4096));
                break;
            default:
                var junk = new byte[1 + rng.Next(5000)];
                rng.NextBytes(junk);
                bytes = bytes.Concat(junk).ToArray();
                break;
        }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Clock moves in seconds (back when negative), each after some frames of play.</summary>
    static double[] Jumps(Random rng)
    {
        double[] sizes = { -1, -30, -600, -3600, -86400, -86400 * 400.0, 1, 30, 599, 601, 3600, 86400, 86400 * 3650.0 };
        return Enumerable.Range(0, 1 + rng.Next(4)).Select(_ => sizes[rng.Next(sizes.Length)]).ToArray();
    }

    /// <summary>
    /// Negative numbers bring their own sign, so only the plus is added: 30 gives "+30s", -3600
    /// gives "-3600s".
    /// </summary>
    static string FormatJump(double s) => (s >= 0 ? "+" : "") + s.ToString("0", CultureInfo.InvariantCulture) + "s";

    /// <summary>
    /// A save as a player's would be (mid-refill, a recent free spin), changed by <paramref name="values"/>
    /// or damaged on disk, opened by the real store and played in the main scene while the clock jumps.
    /// </summary>
    static string PlayStore(Action<IKeyValueStore> values, Action<string> damage, double[] jumps)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pebblix-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Remembered so that the finally block can point the process back at its former data
        // folder.
        var previous = App.DataDirectory;
        App.DataDirectory = dir;
        try
        {
            var path = DataPaths.StoreFile;
            using var host = new HeadlessHost();
            using var clock = new ManualClock(DateTime.UtcNow);
            // This first store is closed before the damage is done, so the bytes are altered on
            // disk with no open connection to write over them.
            using (var seed = new SqliteKeyValueStore(path))
            {
                KeyValueStore.Current = seed;
                var d = new GameData();
                d.DirtyFirstBoot();
                d.SetCurrentLevel(4);
                d.SetCurrentStars(6);
                d.SetCurrentHearts(2);
                d.SetCurrentGold(120);
                seed.SetString(LivesController.KeyLiveSpent, UtcClock.FormatTicks(clock.Ticks - TimeSpan.FromSeconds(200).Ticks));
                seed.SetString(SpinWheelController.KeyLastSpinTime, UtcClock.FormatTicks(clock.Ticks - TimeSpan.FromHours(3).Ticks));
                // Runs after the ordinary save is written, so the odd values replace it and
                // untouched keys stay plausible.
                values?.Invoke(seed);
                KeyValueStore.Current = null;
            }
            damage?.Invoke(path);

            // Declared inside the try, so the store, the clock and the host are disposed in that
            // order before the finally block deletes the folder.
            using var store = new SqliteKeyValueStore(path);
            KeyValueStore.Current = store;
            if (store.MovedAsidePath != null) FuzzWorker.Refused("store set aside");
            Screen.Set(540, 960);
            GameBootstrap.Register();
            // Read before the scene starts, as the baseline for CheckSave: a save with 999 hearts
            // may keep them but not gain more.
            int heartsAtStart = new GameData().GetCurrentHearts();
            SceneManager.LoadScene(AutoplayRunner.MainSceneName);
            host.Step(30);
            foreach (var s in jumps)
            {
                clock.AdvanceSeconds(s);
                host.Step(20);
                // Checked after each jump, so the message names the move that broke the state and
                // not just the end result.
                var wrong = CheckSave(heartsAtStart);
                if (wrong != null) return $"after {FormatJump(s)}: {wrong}";
            }
            // Gives a verdict even when no jumps were passed and the loop did not run.
            return CheckSave(heartsAtStart);
        }
        finally
        {
            KeyValueStore.Current = null;
            App.DataDirectory = previous;
            // A folder that cannot be deleted is left behind, since a failed clean-up must not
            // replace the case's verdict.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // Hearts above the maximum are the game's own (a video adds one even when full); the refill must not add to them.
    static string CheckSave(int heartsAtStart)
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive()) return "no game manager";
        // The cap is the larger of the two: starting at 999 allows 999, while starting at -3
        // allows MaxLives and still demands that play has brought hearts up to 0 or more.
        int hearts = gm.Data.GetCurrentHearts(), max = Math.Max(gm.MaxLives, heartsAtStart);
        if (hearts < 0 || hearts > max) return $"hearts {hearts} outside 0..{max}";
        if (gm.Data.GetCurrentLevel() < 0) return $"level index {gm.Data.GetCurrentLevel()}";
        var lives = gm.LivesController;
        // A minus sign in the shown text gives away a negative remaining time, as after the clock
        // is set back; the wheels below are tested the same way.
        if (lives.IsAlive() && lives.TimerText.Contains('-')) return $"refill timer shows \"{lives.TimerText}\"";
        foreach (var wheel in Component.FindAllOfType<SpinWheelController>(true))
            if (wheel.comeBackText.IsAlive() && wheel.comeBackText.Value != null && wheel.comeBackText.Value.Contains('-'))
                return $"wheel shows \"{wheel.comeBackText.Value}\"";
        return null;
    }
}
