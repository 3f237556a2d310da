namespace Pebblix.Engine.Content;

/// <summary>How a serialised value is read and copied.</summary>
internal enum ValueKind
{
    /// <summary>Copied by assignment: numbers, strings, enums, vectors, colours, structs of such.</summary>
    Plain,
    ObjectRef,
    TransformRef,
    ComponentRef,
    /// <summary>A registered asset type: shared, never copied.</summary>
    Asset,
    Array,
    List,
    /// <summary>A plain data class: deep-copied member by member.</summary>
    Data,
    /// <summary>A struct holding references or collections: copied, then its deep members cloned.</summary>
    DataStruct,
    Unsupported,
}
