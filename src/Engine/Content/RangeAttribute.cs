namespace Pebblix.Engine.Content;

/// <summary>
/// The values a number read from content may take (inclusive; for a vector or an array, each of its
/// numbers). A value outside is an error naming the file, the object and the field, like any value that
/// cannot be read. Without it a number only has to be finite and within <see cref="NumberBounds.Limit"/>.
/// Values set in code are not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class RangeAttribute : Attribute
{
    public double Min { get; }
    public double Max { get; }

    public RangeAttribute(double min, double max)
    {
        if (!(min <= max)) throw new ArgumentException($"range {min}..{max} is empty");
        Min = min;
        Max = max;
    }
}
