/*
 * Wraps an int in which bit n stands for layer n, and leaves name lookups to PhysicsLayers.
 */
namespace Pebblix.Engine.Physics;

/// <summary>A set of physics layers as a bit mask; converts to and from int.</summary>
public struct LayerMask
{
    public int Value;

    public LayerMask(int value) { Value = value; }

    /// <summary>
    /// The unsigned cast also rejects negative layers. Shift counts wrap at 32, so unchecked, layer
    /// 32 would test bit 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < PhysicsLayers.MaxLayers && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public static int NameToLayer(string name) => PhysicsLayers.NameToLayer(name);
    public static string LayerToName(int layer) => PhysicsLayers.LayerToName(layer);
    public static int GetMask(params string[] names) => PhysicsLayers.GetMask(names);

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
