using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>
/// What content can hold of one type: how its values are read from JSON and copied when a template
/// is instanced, and for components and data types the serialised members. Built once per type.
///
/// Serialised members: public instance fields plus non-public fields marked [Serialized], minus
/// [NonSerialized] and readonly ones, plus properties marked [Serialized]. Plain data types (our own
/// classes and structs) also serialise their public read/write properties. Members of a type
/// content can't hold (delegates, dictionaries, interfaces, foreign classes) are left out.
/// </summary>
internal sealed class SerializedType
{
    static readonly ConcurrentDictionary<Type, SerializedType> _cache = new();
    static int _assetVersion = -1;

    public Type Type { get; }
    public ValueKind Kind { get; private set; }
    /// <summary>Element model of arrays and lists; the underlying model of nullables.</summary>
    public SerializedType Element { get; private set; }
    public bool IsNullable { get; private set; }
    /// <summary>Why content can't hold this type (for <see cref="ValueKind.Unsupported"/>).</summary>
    public string UnsupportedReason { get; private set; }
    /// <summary>A struct of our own read member by member (Plain or DataStruct kind), or a data class.</summary>
    public bool HasMembers { get; private set; }
    public bool IsComponent { get; private set; }

    Func<object> _create;
    SerializedMember[] _members;
    Dictionary<string, SerializedMember> _byName;
    Dictionary<string, string> _skipped;
    Action<object, object> _copyPlain;
    SerializedMember[] _deep;
    Func<object, object> _copyPlainList;
    bool _membersBuilt;
    readonly object _gate = new();

    SerializedType(Type type) { Type = type; }

    public static SerializedType Of(Type type)
    {
        if (_assetVersion != Assets.Version)
        {
            _cache.Clear();
            _assetVersion = Assets.Version;
        }
        if (_cache.TryGetValue(type, out var st)) return st;
        lock (_cache)
        {
            if (_cache.TryGetValue(type, out st)) return st;
            st = new SerializedType(type);
            _cache[type] = st; // before classifying, so self-referencing types terminate
            st.Classify();
            return st;
        }
    }

    public static string DisplayName(Type t)
    {
        if (t.IsArray) return DisplayName(t.GetElementType()) + "[]";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(DisplayName)) + ">";
    }

    // ----- classification -----

    static readonly HashSet<Type> PlainBuiltins = new()
    {
        typeof(string), typeof(decimal), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color),
    };

    void Classify()
    {
        var t = Type;
        if (t.IsByRef || t.IsPointer || t.ContainsGenericParameters) { Unsupported("it is not a plain value"); return; }
        if (t.IsPrimitive || t.IsEnum || PlainBuiltins.Contains(t)) { Kind = ValueKind.Plain; return; }

        var under = Nullable.GetUnderlyingType(t);
        if (under != null)
        {
            var inner = Of(under);
            if (inner.Kind != ValueKind.Plain) { Unsupported("only nullables of plain values are supported"); return; }
            IsNullable = true;
            Element = inner;
            Kind = ValueKind.Plain;
            return;
        }

        if (t == typeof(SceneObject)) { Kind = ValueKind.ObjectRef; return; }
        if (t == typeof(Transform)) { Kind = ValueKind.TransformRef; return; }
        if (typeof(Component).IsAssignableFrom(t)) { Kind = ValueKind.ComponentRef; IsComponent = true; return; }

        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) { Unsupported("only one-dimensional arrays are supported"); return; }
            SetCollection(ValueKind.Array, t.GetElementType());
            return;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            SetCollection(ValueKind.List, t.GetGenericArguments()[0]);
            if (Kind == ValueKind.List)
            {
                _create = AccessorCompiler.Constructor(t);
                var copy = typeof(SerializedType).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments()[0]);
                _copyPlainList = copy.CreateDelegate<Func<object, object>>();
            }
            return;
        }

        bool own = IsOwnType(t);
        if (own && !t.IsValueType && !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t))
            _create = MakeCreator(t);

        if (Assets.IsAssetType(t))
        {
            Kind = ValueKind.Asset;
            HasMembers = _create != null;
            return;
        }

        if (typeof(Delegate).IsAssignableFrom(t)) { Unsupported("delegates and events are not content"); return; }
        if (t.IsInterface || t.IsAbstract) { Unsupported("interfaces and abstract classes can't be created from content"); return; }
        if (!own) { Unsupported("only the game's own data types, components and registered assets are content"); return; }

        if (t.IsValueType)
        {
            HasMembers = true;
            _create = () => Activator.CreateInstance(t);
            Kind = ValueKind.DataStruct; // provisional while members are built (a struct may hold arrays of itself)
            BuildMembers();
            bool allPlain = _members.All(m => m.Model.Kind == ValueKind.Plain);
            // Fields that are not serialised still travel with a struct copy; they must be plain too.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (Of(f.FieldType).Kind != ValueKind.Plain) allPlain = false;
            Kind = allPlain ? ValueKind.Plain : ValueKind.DataStruct;
            return;
        }

        if (_create == null) { Unsupported("it has no parameterless constructor"); return; }
        HasMembers = true;
        Kind = ValueKind.Data;
    }

    void SetCollection(ValueKind kind, Type elementType)
    {
        var element = Of(elementType);
        if (element.Kind == ValueKind.Unsupported) { Unsupported($"its elements can't be content ({element.UnsupportedReason})"); return; }
        Element = element;
        Kind = kind;
    }

    void Unsupported(string reason)
    {
        Kind = ValueKind.Unsupported;
        UnsupportedReason = $"type {DisplayName(Type)} can't be stored in content: {reason}";
    }

    static bool IsOwnType(Type t)
    {
        var ns = t.Namespace ?? "";
        return ns == "Pebblix" || ns.StartsWith("Pebblix.", StringComparison.Ordinal);
    }

    static Func<object> MakeCreator(Type t)
    {
        var fast = AccessorCompiler.Constructor(t);
        if (fast != null) return fast;
        // A constructor whose parameters all have defaults counts as parameterless.
        foreach (var ctor in t.GetConstructors(BindingFlags.Instance | BindingFlags.Public))
        {
            var ps = ctor.GetParameters();
            if (ps.Length > 0 && ps.All(p => p.HasDefaultValue))
            {
                var args = ps.Select(p => p.DefaultValue).ToArray();
                return () => ctor.Invoke(args);
            }
        }
        if (t.IsDefined(typeof(SerializableAttribute), false)) return () => RuntimeHelpers.GetUninitializedObject(t);
        return null;
    }

    static object CopyList<T>(object list) => new List<T>((List<T>)list);

    // ----- members -----

    public IReadOnlyList<SerializedMember> Members { get { EnsureMembers(); return _members; } }

    public SerializedMember Find(string name)
    {
        EnsureMembers();
        return _byName.TryGetValue(name, out var m) ? m : null;
    }

    /// <summary>Why a member of this name isn't serialised, or null when there is no such member at all.</summary>
    public string SkippedReason(string name)
    {
        EnsureMembers();
        return _skipped.TryGetValue(name, out var r) ? r : null;
    }

    /// <summary>A member with the same name apart from letter case, for "did you mean" hints.</summary>
    public string SimilarName(string name)
    {
        EnsureMembers();
        foreach (var m in _members) if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m.Name;
        return null;
    }

    public object Create()
    {
        if (_create == null) _create = Type.IsValueType ? () => Activator.CreateInstance(Type) : MakeCreator(Type) ?? (() => RuntimeHelpers.GetUninitializedObject(Type));
        return _create();
    }

    public bool CanCreate => _create != null || Type.IsValueType;

    void EnsureMembers()
    {
        if (_membersBuilt) return;
        lock (_gate)
        {
            if (_membersBuilt) return;
            BuildMembers();
        }
    }

    void BuildMembers()
    {
        if (_members != null) { _membersBuilt = true; return; }
        var t = Type;
        bool isComponent = typeof(Component).IsAssignableFrom(t);
        bool dataProps = !isComponent;
        var chain = new List<Type>();
        for (var b = t; b != null && b != typeof(object) && b != typeof(ValueType) && b != typeof(Component); b = b.BaseType) chain.Insert(0, b);

        var ordered = new List<(string name, MemberInfo info, Type type)>();
        var skipped = new Dictionary<string, string>();
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        void Add(string name, MemberInfo info, Type type)
        {
            ordered.RemoveAll(o => o.name == name); // a derived member hides a base one of the same name
            ordered.Add((name, info, type));
        }

        foreach (var level in chain)
        {
            foreach (var f in level.GetFields(Declared))
            {
                if (f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    // Content sets what an author sets; a public field kept out is the component's run-time state.
                    if (f.IsPublic) skipped[f.Name] = "it is run-time state, not a setting";
                    continue;
                }
                bool marked = f.IsDefined(typeof(SerializedAttribute), false);
                var name = f.Name;
                if (name.StartsWith('<'))
                {
                    // [field: Serialized] on an auto-property: the backing field, named after the property.
                    int end = name.IndexOf(">k__BackingField", StringComparison.Ordinal);
                    if (end < 0 || !marked) continue;
                    name = name[1..end];
                    var prop = level.GetProperty(name, Declared);
                    if (prop == null || TakesProperty(prop, dataProps)) continue; // the property pass takes it
                    Add(name, f, f.FieldType);
                    continue;
                }
                if (f.IsInitOnly) { if (f.IsPublic || marked) skipped[name] = "it is readonly"; continue; }
                if (!f.IsPublic && !marked) continue;
                Add(name, f, f.FieldType);
            }
            foreach (var p in level.GetProperties(Declared))
            {
                if (!TakesProperty(p, dataProps)) continue;
                if (p.GetGetMethod(true) == null || p.GetSetMethod(true) == null) { skipped[p.Name] = "a serialised property needs a getter and a setter"; continue; }
                Add(p.Name, p, p.PropertyType);
            }
        }

        var members = new List<SerializedMember>();
        foreach (var (name, info, type) in ordered)
        {
            var model = Of(type);
            if (model.Kind == ValueKind.Unsupported) { skipped[name] = model.UnsupportedReason; continue; }
            members.Add(new SerializedMember(name, type, model, info, AccessorCompiler.Getter(t, info), AccessorCompiler.Setter(t, info)));
        }

        _members = members.ToArray();
        _byName = members.ToDictionary(m => m.Name, StringComparer.Ordinal);
        _skipped = skipped;
        _membersBuilt = true;
    }

    /// <summary>Properties go through their accessors: marked ones anywhere, public read/write ones of data types.</summary>
    static bool TakesProperty(PropertyInfo p, bool dataProps)
    {
        if (p.GetIndexParameters().Length > 0) return false;
        if (p.IsDefined(typeof(SerializedAttribute), false)) return true;
        return dataProps && p.GetMethod is { IsPublic: true, IsStatic: false } && p.SetMethod is { IsPublic: true };
    }

    // ----- copying -----

    /// <summary>Copies every serialised member from <paramref name="src"/> to <paramref name="dst"/>, cloning what needs it.</summary>
    public void CopyMembers(object src, object dst, CloneContext ctx)
    {
        EnsureCopiers();
        _copyPlain?.Invoke(src, dst);
        var deep = _deep;
        for (int i = 0; i < deep.Length; i++)
        {
            var m = deep[i];
            m.Set(dst, ObjectCloner.CloneValue(m.Get(src), m.Model, ctx));
        }
    }

    void EnsureCopiers()
    {
        if (_deep != null) return;
        EnsureMembers();
        lock (_gate)
        {
            if (_deep != null) return;
            if (Type.IsValueType)
            {
                // Struct owners go through boxes; copy everything member by member.
                _deep = _members;
                return;
            }
            var plain = _members.Where(m => m.Model.Kind == ValueKind.Plain).ToList();
            _copyPlain = AccessorCompiler.Copier(Type, plain.Select(m => m.Info).ToList());
            _deep = _members.Where(m => m.Model.Kind != ValueKind.Plain).ToArray();
        }
    }

    public object CopyPlainList(object list) => _copyPlainList(list);

    public IList CreateList() => (IList)Create();

    public override string ToString() => $"{DisplayName(Type)} ({Kind})";
}
