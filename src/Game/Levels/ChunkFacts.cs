using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.Balls;
using Pebblix.Game.Elements;

namespace Pebblix.Game.Levels;

/// <summary>
/// What a chunk's contents say about it (it holds holes, it holds teleports, the balls it adds), checked
/// against the flags its author wrote when the chunk templates load. The flags stay as authored; a
/// mismatch is a warning naming the chunk and the flag.
/// </summary>
public static class ChunkFacts
{
    /// <summary>The warnings for <paramref name="chunk"/> (also logged), empty when its flags match its contents.</summary>
    public static List<string> Check(Chunk chunk, string name)
    {
        var warnings = new List<string>();
        if (chunk == null) return warnings;
        var root = chunk.SceneObject;

        bool holes = root.GetComponentsInChildren<IGroundHole>(true).Length > 0;
        if (holes != chunk.hasHoles)
            warnings.Add($"Chunk '{name}': hasHoles is {Word(chunk.hasHoles)} but it holds {(holes ? "holes" : "no hole")}");

        bool teleports = root.GetComponentsInChildren<ITeleport>(true).Length > 0;
        if (teleports != chunk.hasTeleports)
            warnings.Add($"Chunk '{name}': hasTeleports is {Word(chunk.hasTeleports)} but it holds {(teleports ? "teleports" : "no teleport")}");

        int balls = BallsAdded(root);
        if (balls != chunk.ballsCount)
            warnings.Add($"Chunk '{name}': ballsCount is {chunk.ballsCount} but its ball sources add {balls}");

        foreach (var w in warnings) Log.Warning(w);
        return warnings;
    }

    static string Word(bool b) => b ? "true" : "false";

    // The level's own count (highest source first), over the template's sources.
    static int BallsAdded(SceneObject root)
    {
        int n = 0;
        var sources = root.GetComponentsInChildren<BallCountModifier>(true)
            .Select((m, i) => (m, i, y: m.Transform.Position.Y))
            .OrderByDescending(e => e.y)
            .ThenBy(e => e.i);
        foreach (var e in sources) n = e.m.GetBallsAfter(n);
        return n;
    }
}
