/*
 * Turns a reflected field or property into a delegate by emitting IL for it, so the member is
 * looked up once, when the delegate is built. Getter, Setter and Copier share EmitLoad and
 * EmitStore, which choose between field instructions and accessor calls. Struct owners stay on
 * ordinary reflection in Getter and Setter. Copier and Constructor can return null, which their
 * callers must handle.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Pebblix.Engine.Content;

/// <summary>
/// Emits small delegates that read and write fields without reflection on every call; instancing
/// a large template copies thousands of values, so this is where its speed comes from.
/// </summary>
internal static class AccessorCompiler
{
    /// <summary>
    /// Module the dynamic methods belong to; the true passed after it skips visibility checks, so
    /// private members can be reached.
    /// </summary>
    static readonly Module Host = typeof(AccessorCompiler).Module;

    public static Func<object, object> Getter(Type owner, MemberInfo member)
    {
        // The emitted path casts to a class reference, which doesn't suit a boxed struct, so the
        // reflection method itself becomes the delegate.
        if (owner.IsValueType) return member is FieldInfo f ? f.GetValue : ((PropertyInfo)member).GetValue;
        var type = MemberType(member);
        var dm = new DynamicMethod("get_" + member.Name, typeof(object), new[] { typeof(object) }, Host, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        EmitLoad(il, member);
        // The delegate returns object: an int has to be boxed, while a string is already a
        // reference.
        if (type.IsValueType) il.Emit(OpCodes.Box, type);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object, object>>();
    }

    public static Action<object, object> Setter(Type owner, MemberInfo member)
    {
        if (owner.IsValueType)
        {
            // SetValue writes into the box it is given, so the caller must go on using that same
            // box to see the change.
            if (member is FieldInfo f) return f.SetValue;
            var p = (PropertyInfo)member;
            return p.SetValue;
        }
        var type = MemberType(member);
        var dm = new DynamicMethod("set_" + member.Name, null, new[] { typeof(object), typeof(object) }, Host, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        // For a reference type this is a cast that lets null through; for a value type it unboxes,
        // so null throws.
        il.Emit(OpCodes.Unbox_Any, type);
        EmitStore(il, member);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object>>();
    }

    /// <summary>One delegate copying every listed member from the first argument to the second (class owners only).</summary>
    public static Action<object, object> Copier(Type owner, IReadOnlyList<MemberInfo> members)
    {
        // Null stands for "nothing to copy".
        if (members.Count == 0) return null;
        var dm = new DynamicMethod("copy_" + owner.Name, null, new[] { typeof(object), typeof(object) }, Host, true);
        var il = dm.GetILGenerator();
        // Both arguments are cast once into locals, and every member then reuses them.
        var src = il.DeclareLocal(owner);
        var dst = il.DeclareLocal(owner);
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, owner); il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, owner); il.Emit(OpCodes.Stloc, dst);
        foreach (var m in members)
        {
            // The stack holds dst, src; the load turns src into the value, and the store consumes
            // dst and value. References are copied as they are, so both objects then share the
            // target.
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, src);
            EmitLoad(il, m);
            EmitStore(il, m);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object>>();
    }

    /// <summary>
    /// Finds a private parameterless constructor too; returns null for a struct or when there is
    /// none.
    /// </summary>
    public static Func<object> Constructor(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null || type.IsValueType) return null;
        var dm = new DynamicMethod("new_" + type.Name, typeof(object), Type.EmptyTypes, Host, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object>>();
    }

    static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    static void EmitLoad(ILGenerator il, MemberInfo m)
    {
        if (m is FieldInfo f) il.Emit(OpCodes.Ldfld, f);
        else il.Emit(OpCodes.Callvirt, ((PropertyInfo)m).GetGetMethod(true));
    }

    /// <summary>
    /// Expects the owner and then the value on the stack. A property needs a setter, public or not.
    /// </summary>
    static void EmitStore(ILGenerator il, MemberInfo m)
    {
        if (m is FieldInfo f) il.Emit(OpCodes.Stfld, f);
        else il.Emit(OpCodes.Callvirt, ((PropertyInfo)m).GetSetMethod(true));
    }
}
