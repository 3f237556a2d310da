using Pebblix.Engine.Scenes;
using Pebblix.Engine.Content;

namespace Pebblix.Game.Levels;

/// <summary>
/// An authored slice of the shaft. It spans from its origin upward by <see cref="height"/> and is
/// stacked with its origin on the top edge of the chunk below; <see cref="Enter"/> and
/// <see cref="Exit"/> tell where balls can come in from above and leave below.
/// </summary>
public class Chunk : Component
{
    /// <summary>Which parts of an edge are open.</summary>
    public sealed class Connection
    {
        public bool Left;
        public bool Middle;
        public bool Right;

        public Connection() { }

        public Connection(bool left, bool middle, bool right)
        {
            Left = left;
            Middle = middle;
            Right = right;
        }

        public Connection GetFlipped() => new(Right, Middle, Left);

        /// <summary>True when some part is open on both edges.</summary>
        public bool Meets(Connection below) => below != null && ((Left && below.Left) || (Middle && below.Middle) || (Right && below.Right));

        public bool AnyOpen => Left || Middle || Right;

        public override string ToString() => $"{(Left ? "L" : "-")}{(Middle ? "M" : "-")}{(Right ? "R" : "-")}";
    }

    [NonNegative] public int Id;
    [NonNegative] public int weight = 100;
    [Range(0, LevelLoader.MaxChunkHeight)] public float height;
    public bool hasHoles;
    public bool hasTeleports;
    public Connection Enter = new();
    public Connection Exit = new();
    public bool allowFlipY;
    public ControlType Control;
    public PatternType Pattern;
    public DifficultyType Difficulty;
    public FunType Fun;
    public bool IsFuuChunk;
    [Range(0, Balls.BallSpawner.MaxCount)] public int ballsCount;
}
