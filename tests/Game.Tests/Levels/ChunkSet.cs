/*
 * Builds chunk objects for the generator tests without content files. Make sets a chunk's id,
 * height, openings and teleport flag, and the named connections serve as its openings.
 */
using Pebblix.Engine.Scenes;
using Pebblix.Game.Levels;

namespace Pebblix.Game.Tests.Levels;

/// <summary>Chunk templates built in code (detached, like loaded templates).</summary>
internal static class ChunkSet
{
    /// <summary>
    /// The arguments run left, middle, right.
    /// </summary>
    public static readonly Chunk.Connection All = new(true, true, true);
    public static readonly Chunk.Connection LeftOnly = new(true, false, false);
    public static readonly Chunk.Connection RightOnly = new(false, false, true);
    public static readonly Chunk.Connection MiddleOnly = new(false, true, false);
    public static readonly Chunk.Connection Closed = new(false, false, false);

    public static Chunk Make(string name, int id, float height, Chunk.Connection enter = null, Chunk.Connection exit = null, bool teleports = false)
    {
        // The null scene keeps the template out of the running scene, which lets a test tell it
        // from a placed clone.
        var obj = new SceneObject(name, null);
        var c = obj.AddComponent<Chunk>();
        c.Id = id;
        c.height = height;
        // An edge that is left out is open on all three sides, so a test names just the edge it
        // restricts.
        c.Enter = enter ?? All;
        c.Exit = exit ?? All;
        c.hasTeleports = teleports;
        return c;
    }

    public static ChunkedLevel Shell()
    {
        var obj = new SceneObject("ChunkedLevel", null);
        return obj.AddComponent<ChunkedLevel>();
    }
}
