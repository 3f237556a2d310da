using System.Reflection;

namespace Pebblix.Engine.Content;

/// <summary>One serialised field (or [Serialized] property) of a component or data type, with fast accessors.</summary>
internal sealed class SerializedMember
{
    public string Name { get; }
    public Type Type { get; }
    public SerializedType Model { get; }
    public MemberInfo Info { get; }
    public Func<object, object> Get { get; }
    /// <summary>Sets the value on the owner; for a struct owner the owner must be a box.</summary>
    public Action<object, object> Set { get; }
    /// <summary>What a number (or each number of a vector or array) read into it may be.</summary>
    public NumberBounds Bounds { get; }

    public SerializedMember(string name, Type type, SerializedType model, MemberInfo info, Func<object, object> get, Action<object, object> set)
    {
        Name = name;
        Type = type;
        Model = model;
        Info = info;
        Get = get;
        Set = set;
        Bounds = NumberBounds.Of(info);
    }

    public override string ToString() => $"{Name}: {Type.Name} ({Model.Kind})";
}
