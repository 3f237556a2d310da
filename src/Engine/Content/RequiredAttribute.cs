namespace Pebblix.Engine.Content;

/// <summary>
/// A reference the component cannot work without: a content file that declares the component and leaves
/// the field unset fails to load, with a message naming the file, the object and the field, so the code
/// can trust the field instead of checking it. Components built in code are not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class RequiredAttribute : Attribute { }
