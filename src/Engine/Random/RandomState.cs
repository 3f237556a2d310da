namespace Pebblix.Engine.Random;

/// <summary>The full state of a <see cref="RandomGenerator"/>: saving and restoring it replays the same values.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3)
{
    public bool IsZero => (S0 | S1 | S2 | S3) == 0;
}
