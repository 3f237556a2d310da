namespace Pebblix.Engine.Content;

/// <summary>
/// Makes a non-public field, or a property, part of what content files set and what instancing copies.
/// Public fields are serialised without it; <see cref="NonSerializedAttribute"/> opts a public field out.
/// On an auto-property, <c>[field: Serialized]</c> and <c>[Serialized]</c> both work.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute { }
