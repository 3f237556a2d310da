namespace Pebblix.Engine.Content;

/// <summary>
/// A count, size, duration or the like read from content may not be below zero; the upper bound is the
/// usual <see cref="NumberBounds.Limit"/>. Use <see cref="RangeAttribute"/> where a tighter bound matters.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class NonNegativeAttribute : Attribute { }
