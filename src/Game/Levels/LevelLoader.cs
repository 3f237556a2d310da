using System.Globalization;
using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Random;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;

namespace Pebblix.Game.Levels;

/// <summary>
/// Turns the player's level index into a level instance. The authored list covers the first levels;
/// every later index gets an "Auto" string made from the index itself, so a given index always
/// yields the same level and the game never runs out of them.
/// </summary>
public class LevelLoader : Component
{
    public const string LevelsPath = "levels/";
    public const string ChunksPath = "levels/chunks/";
    public const string AutoKeyword = "Auto";
    public const string PresetKeyword = "Preset";
    public const string AutoFormat = "Auto:{0}:{1}";
    public const int MinAutoLength = 50;
    public const int MaxAutoLength = 120;
    /// <summary>The longest level an "Auto" string may ask for.</summary>
    public const int MaxTargetLength = 1000;
    /// <summary>The tallest chunk accepted, in world units.</summary>
    public const float MaxChunkHeight = 200f;

    [Serialized] LevelConfig _levelConfig = new();
    Chunk[] _chunkTemplates = Array.Empty<Chunk>();
    public ChunkedLevel ChunkedLevelTemplate;
    string _cachedCurrentConfig;
    public bool debugLevel;
    public string debugPreset;

    public LevelConfig Config { get => _levelConfig; set => _levelConfig = value ?? new LevelConfig(); }

    /// <summary>
    /// A configuration string that replaces the list's entry for every level built this session (the
    /// level preview); a bad one falls back exactly as a bad list entry does.
    /// </summary>
    public static string SessionConfig;
    public IReadOnlyList<Chunk> ChunkTemplates => _chunkTemplates;

    /// <summary>Uses chunk templates made elsewhere instead of loading the configured names.</summary>
    public void UseChunkTemplates(Chunk[] templates) => _chunkTemplates = templates ?? Array.Empty<Chunk>();

    public void Init()
    {
        _levelConfig ??= new LevelConfig();
        _chunkTemplates = LoadChunkTemplates(_levelConfig.chunks);
    }

    /// <summary>
    /// Reads the chunk templates of <paramref name="chunkNames"/> into the template cache, pausing (one
    /// yield) whenever <paramref name="msPerFrame"/> is spent, so a loading screen can spread them over
    /// its frames; <see cref="Init"/> then finds them read. Failures are left for Init to report.
    /// </summary>
    public static System.Collections.IEnumerator ReadChunkTemplatesAhead(string[] chunkNames, double msPerFrame)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var name in chunkNames ?? Array.Empty<string>())
        {
            if (string.IsNullOrWhiteSpace(name)) continue;
            // Whatever goes wrong here is Init's to report; the loading screen must go on.
            try { Templates.TryLoad<Chunk>(ChunksPath + name, out _, out _); }
            catch (Exception) { }
            if (watch.Elapsed.TotalMilliseconds < msPerFrame) continue;
            yield return null;
            watch.Restart();
        }
    }

    /// <summary>
    /// The chunk template of each name, in order; a name without a usable template is logged and
    /// leaves an empty entry, which the generators skip.
    /// </summary>
    public static Chunk[] LoadChunkTemplates(string[] chunkNames)
    {
        if (chunkNames == null) return Array.Empty<Chunk>();
        var result = new Chunk[chunkNames.Length];
        for (int i = 0; i < chunkNames.Length; i++)
        {
            var name = chunkNames[i];
            if (string.IsNullOrWhiteSpace(name))
            {
                Log.Error($"Chunk name {i} in the level configuration is empty");
                continue;
            }
            // A height out of bounds fails the template (Chunk.height declares them), so the chunk is left out.
            if (Templates.TryLoad<Chunk>(ChunksPath + name, out var chunk, out var error))
            {
                result[i] = chunk;
                ChunkFacts.Check(chunk, name);
            }
            else Log.Error($"Couldn't load chunk: {name} ({error})");
        }
        return result;
    }

    /// <summary>The configuration string of a level index: authored, or "Auto" made from the index.</summary>
    public string GetConfigString(int level)
    {
        if (level < 0) level = 0;
        var levels = _levelConfig?.levels ?? Array.Empty<string>();
        if (level < levels.Length) return levels[level];
        return MakeAutoString(level);
    }

    /// <summary>"Auto:{seed}:{targetLength}" drawn from the generator seeded with the index; the generator stays seeded.</summary>
    public static string MakeAutoString(int level)
    {
        GameRandom.InitState(level);
        int seed = GameRandom.Range(int.MinValue, int.MaxValue);
        int targetLength = GameRandom.Range(MinAutoLength, MaxAutoLength);
        return string.Format(CultureInfo.InvariantCulture, AutoFormat, seed, targetLength);
    }

    /// <summary>
    /// The level index a configuration string belongs to: its place in the list, or the index below
    /// <paramref name="searchTo"/> whose generated string it is; null for a draft. The generator's state is kept.
    /// </summary>
    public int? IndexOf(string config, int searchTo = 10000)
    {
        var levels = _levelConfig?.levels ?? Array.Empty<string>();
        int listed = Array.IndexOf(levels, config);
        if (listed >= 0) return listed;
        if (config == null || !config.StartsWith(AutoKeyword + ":", StringComparison.Ordinal)) return null;
        var state = GameRandom.State;
        try
        {
            for (int i = levels.Length; i < searchTo; i++)
                if (MakeAutoString(i) == config) return i;
            return null;
        }
        finally { GameRandom.State = state; }
    }

    public Level InstantiateLevel(int level)
    {
        if (level < 0) level = 0;
        var config = SessionConfig ?? GetConfigString(level);
        _cachedCurrentConfig = config;
        var built = InstantiateLevelTemplate(GetLevelDefinition(level, config));
        if (built != null) return built;

        // A bad entry in the list must not leave the player without a level.
        var fallback = MakeAutoString(level);
        if (fallback == config) return null;
        Log.Warning($"Level {level} could not be built from \"{config}\"; playing the generated level \"{fallback}\" instead");
        _cachedCurrentConfig = fallback;
        return InstantiateLevelTemplate(GetLevelDefinition(level, fallback));
    }

    public ILevelDefinition GetLevelDefinition(int id, string configStr)
    {
        configStr ??= "";
        var parts = configStr.Split(':');
        if (parts.Length == 1)
        {
            var name = parts[0];
            Level template = null;
            string error = null;
            if (name.Length == 0 || !Templates.TryLoad(LevelsPath + name, out template, out error))
            {
                Log.Info("Couldn't load level: " + name);
                if (name.Length > 0 && Templates.Exists(LevelsPath + name)) Log.Error(error);
                return null;
            }
            return new LevelDefinition(id, name, template);
        }
        if (parts[0] == AutoKeyword)
        {
            if (parts.Length < 3 || !TryParseInt(parts[1], out int seed) || !TryParseInt(parts[2], out int targetLength))
            {
                Log.Error($"Level configuration \"{configStr}\" is not \"Auto:seed:targetLength\" with two whole numbers");
                return null;
            }
            if (targetLength < 1 || targetLength > MaxTargetLength)
            {
                // A huge length would generate chunks until memory runs out; zero or less a level of no ground at all.
                Log.Error($"Level configuration \"{configStr}\": target length {targetLength} is outside 1..{MaxTargetLength}");
                return null;
            }
            Log.Info("Generating auto level " + id.ToString(CultureInfo.InvariantCulture) + " with seed: " + seed.ToString(CultureInfo.InvariantCulture)
                     + " and target length: " + targetLength.ToString(CultureInfo.InvariantCulture));
            return new ChunkedLevelDefinition(id, seed, targetLength);
        }
        if (parts[0] == PresetKeyword)
        {
            var pieces = parts[1].Split('.');
            var ids = new List<int>(pieces.Length);
            foreach (var piece in pieces)
            {
                if (TryParseInt(piece, out int chunkId)) ids.Add(chunkId);
                else Log.Error($"Level configuration \"{configStr}\": chunk id \"{piece}\" is not a whole number; it is left out");
            }
            if (ids.Count == 0)
            {
                Log.Error($"Level configuration \"{configStr}\" names no chunk id");
                return null;
            }
            return new PresetLevelDefinition(id, ids.ToArray());
        }
        Log.Info("There was an error getting the LevelDefinition");
        return null;
    }

    static bool TryParseInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public Level InstantiateLevelTemplate(ILevelDefinition levelDefinition)
    {
        var level = Instantiate(levelDefinition);
        if (level != null) level.definition = levelDefinition;
        return level;
    }

    Level Instantiate(ILevelDefinition levelDefinition)
    {
        switch (levelDefinition)
        {
            case null:
                return null;
            case LevelDefinition d:
                if (d.Template == null) return null;
                return Templates.Instantiate(d.Template);
            case PresetLevelDefinition p:
            {
                var level = InstantiateShell();
                if (level != null) level.Generator = new PresetLevelGenerator(p, _chunkTemplates);
                return level;
            }
            case ChunkedLevelDefinition c:
            {
                var level = InstantiateShell();
                if (level != null) level.Generator = new SimpleLevelGenerator(c, _chunkTemplates);
                return level;
            }
            default:
                return null;
        }
    }

    ChunkedLevel InstantiateShell()
    {
        if (ChunkedLevelTemplate == null)
        {
            Log.Error("The level loader has no chunked level template; chunked levels cannot be built");
            return null;
        }
        return Templates.Instantiate(ChunkedLevelTemplate);
    }

    public string GetCurrLvlString() => _cachedCurrentConfig;
}
