using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;

namespace Pebblix.Engine.Physics;

/// <summary>
/// Sets a fixture's collision filter before it joins a body. Aether's filter setters refilter at once,
/// which needs a body and then walks the body's contacts and queues the fixture's proxies for pair
/// finding a second and third time; ground pieces add edges by the dozen, so that adds up. Should the
/// library's field names ever change, the normal setters after attaching take over.
/// </summary>
internal static class FixtureFilter
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionCategories")]
    static extern ref Category Categories(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collidesWith")]
    static extern ref Category CollidesWith(Fixture f);

    static bool _unavailable;

    /// <summary>False when the filter could not be written; set it through the properties once attached.</summary>
    public static bool TrySetDetached(Fixture f, Category categories, Category collidesWith)
    {
        if (_unavailable || f.Body != null) return false;
        try
        {
            Categories(f) = categories;
            CollidesWith(f) = collidesWith;
            return true;
        }
        catch (MissingFieldException)
        {
            _unavailable = true;
            return false;
        }
    }
}
