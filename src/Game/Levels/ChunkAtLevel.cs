namespace Pebblix.Game.Levels;

/// <summary>One entry of a chunk stack: the template while drawing, the placed instance after placement.</summary>
public sealed class ChunkAtLevel
{
    public bool IsFlipped;
    public Chunk Chunk;

    public ChunkAtLevel() { }
    public ChunkAtLevel(Chunk chunk) { Chunk = chunk; }

    public Chunk.Connection GetEnter() => Chunk?.Enter;
    public Chunk.Connection GetExit() => Chunk?.Exit;
}
