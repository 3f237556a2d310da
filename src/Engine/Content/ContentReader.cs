/*
 * Reading a file takes ReadObject for each top-level object, then one ApplyFields call. ReadObject
 * builds the tree, sets names, layers and placement, and queues component JSON in _pending and
 * override blocks in _overrides. ApplyFields turns the overrides into further _pending entries,
 * writes the values, notifies the components and then checks required references. Paths are
 * resolved against _roots or the holding object, which is why the whole tree must exist before the
 * second pass. With LeaveOutFailures set, certain failures are logged and passed over, while the
 * others still throw.
 */
using System.Numerics;
using System.Text.Json;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>
/// Builds detached object trees from one content file, in two passes: first every object and component
/// (so references can point anywhere in the file), then every field value.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// One component and the JSON object whose fields are written to it in pass 2. The same
    /// component can have several entries, for instance one from its declaration and one from an
    /// override.
    /// </summary>
    struct Pending
    {
        public SceneObject Holder;
        public Component Component;
        public SerializedType Model;
        /// <summary>
        /// Belongs to its JsonDocument, which must not be disposed before ApplyFields has run.
        /// </summary>
        public JsonElement Json;
        public bool IsOverride;
    }

    /// <summary>
    /// An "overrides" block and the included object that carries it, kept until every possible
    /// target exists.
    /// </summary>
    struct PendingOverrides
    {
        public SceneObject Holder;
        public JsonElement Json;
    }

    // A negative scale turns colliders and outlines inside out; a huge one has no place in a portrait screen.
    static readonly NumberBounds ScaleBounds = new(0, 1000);

    /// <summary>
    /// Used only to list the keys in an error message; the switch in ReadObject decides what is
    /// accepted, so a new key belongs in both.
    /// </summary>
    static readonly string[] ObjectKeys = { "name", "include", "layer", "tag", "active", "position", "rotation", "scale", "components", "children", "overrides" };

    readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Filled in reading order by pass 1; override entries are added behind these, and ApplyFields
    /// depends on that order.
    /// </summary>
    readonly List<Pending> _pending = new();
    readonly List<PendingOverrides> _overrides = new();

    public string FileName { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    public ContentReader(string fileName) { FileName = fileName; }

    /// <summary>
    /// A scene keeps what it can: an object whose template cannot be loaded, or that lacks a required
    /// reference, is left out, and a field that cannot be read keeps its default; each with one error line.
    /// </summary>
    public bool LeaveOutFailures { get; init; }

    /// <summary>
    /// Line breaks in the message become spaces, so each failure stays on one log line.
    /// </summary>
    void Report(ContentException e, string consequence) =>
        Pebblix.Engine.Logging.Log.Error($"{e.Message.ReplaceLineEndings(" ")} ({consequence})");

    // Takes a left-out object out of what this file hands over.
    void LeaveOut(SceneObject obj)
    {
        // Remove succeeds only for a top-level object; another one is detached from its parent
        // instead, and its subtree goes with it.
        if (!_roots.Remove(obj)) obj.Transform.SetParent(null, false);
    }

    /// <summary>Path of an object in messages and references: names from its top-level object down.</summary>
    public static string PathOf(SceneObject obj)
    {
        // Climbs from the object to its top-level ancestor, then reverses: "Spawner", "Level3"
        // becomes "Level3/Spawner".
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    // ----- pass 1: objects and components -----

    /// <summary>Creates the object described by <paramref name="e"/> (and its subtree) under <paramref name="parent"/>, or as a top-level object.</summary>
    public SceneObject ReadObject(JsonElement e, SceneObject parent)
    {
        // Null for a top-level object, which makes Join and the messages leave the parent out.
        string parentPath = parent == null ? null : PathOf(parent);
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException(FileName, parentPath, null, null, $"an object must be a JSON object, got {ReadScope.Describe(e)}");

        // Name and include are read ahead of the other keys, because the object must be created
        // before anything can be set on it, whatever the key order in the file.
        string name = null, include = null;
        if (e.TryGetProperty("name", out var nameEl))
        {
            // A slash separates names in paths, so an object with one in its name could not be
            // found by ResolvePath.
            if (nameEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(nameEl.GetString()) || nameEl.GetString().Contains('/'))
                throw new ContentException(FileName, parentPath, null, "name", $"expected a name without '/', got {ReadScope.Describe(nameEl)}");
            name = nameEl.GetString();
        }
        if (e.TryGetProperty("include", out var incEl))
        {
            if (incEl.ValueKind != JsonValueKind.String)
                throw new ContentException(FileName, Join(parentPath, name ?? "?"), null, "include", $"expected a template path, got {ReadScope.Describe(incEl)}");
            include = incEl.GetString();
        }

        SceneObject obj;
        if (include != null)
        {
            SceneObject template;
            try { template = Templates.LoadForInclude(include); }
            catch (ContentException x)
            {
                // Without a name the include path stands in for it in the location. An error that
                // carries no file is passed on as it is; one from inside a template file gets a
                // prefix naming the template.
                var failure = new ContentException(FileName, Join(parentPath, name ?? include), null, "include",
                    x.File == null ? x.Message : $"template '{include}' couldn't be loaded: {x.Message}");
                if (!LeaveOutFailures) throw failure;
                Report(failure, "left out of the scene");
                // Null tells the caller that nothing was created; neither _roots nor the parent
                // has been touched yet.
                return null;
            }
            // Works on a clone, so the name, placement and components given here go to this copy.
            // Without a "name" the clone's own name stays.
            obj = ObjectCloner.CloneDetached(template);
            if (name != null) obj.Name = name;
        }
        else
        {
            if (name == null) throw new ContentException(FileName, Join(parentPath, "?"), null, "name", "every object needs a \"name\" (or an \"include\")");
            obj = new SceneObject(name, null);
        }

        // Taken after the renaming, so messages show the final name. The object is attached before
        // its children are read, because they build their paths through its parents.
        var path = Join(parentPath, obj.Name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        else _roots.Add(obj);

        var scope = new ReadScope(this, obj, path, null);
        // Both lists are only remembered in the loop and read after it, so the object's own
        // settings are in place first. The flags tell a missing key from one that was given.
        JsonElement components = default, children = default;
        bool hasComponents = false, hasChildren = false;
        foreach (var p in e.EnumerateObject())
        {
            // With LeaveOutFailures only the simple settings, from "layer" to "scale", are
            // forgiven. An unknown key or a malformed "components", "children" or "overrides"
            // still throws.
            try
            {
                switch (p.Name)
                {
                    // Both were handled before the loop; they are listed so that they don't count
                    // as unknown keys.
                    case "name":
                    case "include":
                        break;
                    case "layer": obj.Layer = ReadLayer(p.Value, scope); break;
                    case "tag":
                        if (p.Value.ValueKind != JsonValueKind.String) throw scope.Fail("tag", $"expected a string, got {ReadScope.Describe(p.Value)}");
                        obj.Tag = p.Value.GetString();
                        break;
                    case "active": obj.SetActive((bool)JsonValueReader.Read(p.Value, SerializedType.Of(typeof(bool)), scope, "active")); break;
                    case "position": obj.Transform.LocalPosition = (Vector3)JsonValueReader.Read(p.Value, SerializedType.Of(typeof(Vector3)), scope, "position"); break;
                    case "rotation": obj.Transform.LocalRotation = (Quaternion)JsonValueReader.Read(p.Value, SerializedType.Of(typeof(Quaternion)), scope, "rotation"); break;
                    case "scale":
                        // A single number scales all axes alike, so 2 gives (2, 2, 2). Both forms
                        // are read with the same bounds.
                        obj.Transform.LocalScale = p.Value.ValueKind == JsonValueKind.Number
                            ? new Vector3((float)JsonValueReader.Read(p.Value, SerializedType.Of(typeof(float)), scope, "scale", ScaleBounds))
                            : (Vector3)JsonValueReader.Read(p.Value, SerializedType.Of(typeof(Vector3)), scope, "scale", ScaleBounds);
                        break;
                    case "components":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw scope.Fail("components", $"expected an array of components, got {ReadScope.Describe(p.Value)}");
                        components = p.Value; hasComponents = true;
                        break;
                    case "children":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw scope.Fail("children", $"expected an array of objects, got {ReadScope.Describe(p.Value)}");
                        children = p.Value; hasChildren = true;
                        break;
                    case "overrides":
                        // Only an include brings in components that this object did not declare
                        // itself.
                        if (include == null) throw scope.Fail("overrides", "only an object with an \"include\" takes overrides");
                        if (p.Value.ValueKind != JsonValueKind.Object) throw scope.Fail("overrides", $"expected {{\"ComponentType\": {{\"field\": value}}}}, got {ReadScope.Describe(p.Value)}");
                        // Queued and not applied, since a key may point at a child that this file
                        // adds further down.
                        _overrides.Add(new PendingOverrides { Holder = obj, Json = p.Value });
                        break;
                    default:
                        throw scope.Fail(p.Name, $"unknown key '{p.Name}' (an object takes {string.Join(", ", ObjectKeys)})");
                }
            }
            catch (ContentException x) when (LeaveOutFailures && p.Name is "layer" or "tag" or "active" or "position" or "rotation" or "scale")
            {
                // A scene keeps the object; only the placement or flag that cannot be read stays as it was.
                Report(x, "left at its default");
            }
        }

        // The object's components are queued before those of its children, so pass 2 handles a
        // parent's fields first.
        if (hasComponents)
            foreach (var c in components.EnumerateArray()) ReadComponent(c, obj, path);
        // The result can be ignored: a child attaches itself to obj, and one that is left out has
        // been reported.
        if (hasChildren)
            foreach (var c in children.EnumerateArray()) ReadObject(c, obj);
        return obj;
    }

    /// <summary>
    /// A top-level name stays as it is; "Level3" and "Spawner" give "Level3/Spawner".
    /// </summary>
    static string Join(string parentPath, string name) => parentPath == null ? name : parentPath + "/" + name;

    int ReadLayer(JsonElement e, ReadScope scope)
    {
        // Takes whole numbers from 0 to 31; -1, 32 and 1.5 fall through to the error at the end.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n >= 0 && n < 32) return n;
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = e.GetString();
            // Without a resolver every name means layer 0; a negative result from one means the
            // name is unknown.
            int layer = (ContentSystem.LayerResolver ?? (_ => 0))(name);
            if (layer < 0) throw scope.Fail("layer", $"unknown layer '{name}'");
            return layer;
        }
        throw scope.Fail("layer", $"expected a layer name or a number 0..31, got {ReadScope.Describe(e)}");
    }

    /// <summary>
    /// Creates and attaches one component, but leaves its fields to pass 2. Failures here are
    /// thrown even with LeaveOutFailures, as ReadObject doesn't catch them.
    /// </summary>
    void ReadComponent(JsonElement e, SceneObject obj, string path)
    {
        var scope = new ReadScope(this, obj, path, null);
        if (e.ValueKind != JsonValueKind.Object) throw scope.Fail("components", $"a component must be a JSON object with a \"type\", got {ReadScope.Describe(e)}");
        if (!e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw scope.Fail("components", $"a component needs a \"type\" naming its class, got {ReadScope.Describe(e)}");
        var typeName = typeEl.GetString();
        var type = ComponentTypes.Resolve(typeName, out var error);
        // Resolve gives a null type for an unknown or ambiguous name, and its text becomes the
        // problem.
        if (type == null) throw scope.Fail(null, error);

        var model = SerializedType.Of(type);
        Component component;
        try { component = (Component)model.Create(); }
        catch (Exception x)
        {
            // Reflection wraps what a constructor throws, so the inner exception, when there is
            // one, gives the real cause.
            throw new ContentException(FileName, path, type.Name, null, $"couldn't be created: {(x.InnerException ?? x).Message}");
        }
        // Set before attaching, so the component joins the object with its flag already decided.
        // ApplyFields skips this key for declared components.
        if (e.TryGetProperty("enabled", out var en))
            component.Enabled = (bool)JsonValueReader.Read(en, SerializedType.Of(typeof(bool)), new ReadScope(this, obj, path, type.Name), "enabled");
        obj.AttachComponent(component);
        // The fields wait, because a value may refer to an object that has not been read yet.
        _pending.Add(new Pending { Holder = obj, Component = component, Model = model, Json = e });
    }

    // ----- pass 2: field values -----

    public void ApplyFields()
    {
        // Overrides resolve their targets first so they join the queue in file order.
        foreach (var o in _overrides)
        {
            // Has to come before the loop over _pending, since it adds entries to that list.
            try { QueueOverrides(o); }
            catch (ContentException e) when (LeaveOutFailures) { Report(e, "overrides not applied"); }
        }
        _overrides.Clear();
        // Override entries stand behind the declared ones, so where both set the same field the
        // override wins.
        foreach (var p in _pending) ApplyFields(p);
        // Declared here or given overrides here: either way its fields are final for this file.
        var completed = new HashSet<Component>();
        // Runs after all fields of all components are written, so a component can look at others
        // here. The set makes it one call per component, even with several entries.
        foreach (var p in _pending)
            if (p.Component is IContentLoaded loaded && completed.Add(p.Component)) loaded.OnContentLoaded();
        // Once overrides are in, what this file declares must have its required references.
        foreach (var p in _pending)
        {
            // An override entry points at a component that exists already. If this file declared
            // it, its own entry is checked; if a template brought it, it isn't checked here.
            if (p.IsOverride) continue;
            try { CheckRequired(p); }
            catch (ContentException e) when (LeaveOutFailures)
            {
                // Its code counts on the reference: running without it would fail later and less plainly.
                Report(e, "object left out of the scene");
                // Drops the whole object with its children, not just the component that lacks the
                // reference.
                LeaveOut(p.Holder);
            }
        }
        // Emptied so that another ApplyFields call doesn't write the same values again.
        _pending.Clear();
    }

    /// <summary>
    /// Throws at the first member marked as required that has no usable value, whether the file
    /// left it out or its reading failed.
    /// </summary>
    void CheckRequired(in Pending p)
    {
        foreach (var m in p.Model.Members)
        {
            // The true also finds the attribute where it is inherited from an overridden property.
            if (!m.Info.IsDefined(typeof(RequiredAttribute), true)) continue;
            var value = m.Get(p.Component);
            // A reference to a destroyed object or component counts as missing. A boxed value such
            // as 0 is never null, so the check has an effect only on references.
            bool missing = value == null || (value is SceneObject o && o.IsDestroyed) || (value is Component c && c.IsDestroyed);
            if (missing) throw new ContentException(FileName, PathOf(p.Holder), p.Component.GetType().Name, m.Name, "is required and not set");
        }
    }

    /// <summary>
    /// Writes the properties of one entry in the order they stand in the JSON, so a key given twice
    /// ends with its last value.
    /// </summary>
    void ApplyFields(in Pending p)
    {
        var path = PathOf(p.Holder);
        var typeName = p.Component.GetType().Name;
        var scope = new ReadScope(this, p.Holder, path, typeName);
        foreach (var prop in p.Json.EnumerateObject())
        {
            // Pass 1 has used both keys for a declared component. In an override "type" is not
            // special and is looked up as a field.
            if (!p.IsOverride && (prop.Name == "type" || prop.Name == "enabled")) continue;
            if (p.IsOverride && prop.Name == "enabled")
            {
                // Enabled is set directly on the component and not through the model's members.
                p.Component.Enabled = (bool)JsonValueReader.Read(prop.Value, SerializedType.Of(typeof(bool)), scope, "enabled");
                continue;
            }
            try
            {
                var m = p.Model.Find(prop.Name) ?? throw JsonValueReader.UnknownMember(p.Model, prop.Name, scope, prop.Name);
                // The member's model decides how the JSON is converted, and its bounds go along
                // for the range check. Reading comes first, so a failure leaves the old value in
                // place.
                m.Set(p.Component, JsonValueReader.Read(prop.Value, m.Model, scope, prop.Name, m.Bounds));
            }
            catch (ContentException e) when (LeaveOutFailures) { Report(e, "field left at its default"); }
        }
    }

    /// <summary>
    /// Turns each key of the block into a _pending entry. "BallSpawner" means a component on the
    /// holder itself, "Arm/Hand:BallSpawner" one on a descendant.
    /// </summary>
    void QueueOverrides(in PendingOverrides o)
    {
        var holderPath = PathOf(o.Holder);
        foreach (var prop in o.Json.EnumerateObject())
        {
            var scope = new ReadScope(this, o.Holder, holderPath, null);
            var key = prop.Name;
            var target = o.Holder;
            var typeName = key;
            // The last colon splits the key, so object names may contain colons: "Door:Left:Hinge"
            // is the child "Door:Left" and the type "Hinge".
            int colon = key.LastIndexOf(':');
            if (colon >= 0)
            {
                typeName = key[(colon + 1)..];
                var sub = key[..colon];
                // The "./" makes the path start at the holder; without it the first name would be
                // searched among the top-level objects.
                target = ResolvePath("./" + sub, o.Holder, problem => scope.Fail("overrides", $"'{key}': {problem}"));
            }
            Component found = null;
            foreach (var c in target.Components)
            {
                var t = c.GetType();
                // Takes the short or the dotted full name, as ComponentTypes does. With two
                // components of one type, the first in the object's list gets the override.
                if (t.Name == typeName || t.FullName?.Replace('+', '.') == typeName) { found = c; break; }
            }
            if (found == null)
                throw new ContentException(FileName, PathOf(target), null, "overrides",
                    $"'{key}': the object has no component {typeName} (it has {string.Join(", ", target.Components.Select(c => c.GetType().Name).DefaultIfEmpty("none"))})");
            if (prop.Value.ValueKind != JsonValueKind.Object)
                throw new ContentException(FileName, PathOf(target), typeName, null, $"overrides must be an object of field values, got {ReadScope.Describe(prop.Value)}");
            // The model comes from the component's actual class, and the flag keeps the entry out
            // of the required check.
            _pending.Add(new Pending { Holder = target, Component = found, Model = SerializedType.Of(found.GetType()), Json = prop.Value, IsOverride = true });
        }
    }

    // ----- paths -----

    /// <summary>
    /// Finds an object of this file: "Root/Child/Grandchild" from a top-level object, or relative to
    /// <paramref name="holder"/> with "." (itself), ".." (its parent), "./Child", "../Sibling".
    /// </summary>
    public SceneObject ResolvePath(string path, SceneObject holder, Func<string, ContentException> fail)
    {
        if (string.IsNullOrEmpty(path)) throw fail("the path is empty");
        var parts = path.Split('/');
        SceneObject current;
        int start;
        // A relative path starts at the holder, and the loop handles its first part too. Otherwise
        // the first part names a top-level object and the loop starts at the second.
        if (parts[0] == "." || parts[0] == "..")
        {
            current = holder;
            start = 0;
        }
        else
        {
            current = Unique(_roots, parts[0], path, fail, "top-level objects");
            start = 1;
        }
        for (int i = start; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == ".") continue;
            if (part == "..")
            {
                // A top-level object has no parent to go to: from "Level3/Spawner", ".." gives
                // "Level3" and "../.." fails.
                current = current.Transform.Parent?.SceneObject ?? throw fail($"'{path}' goes above the top of '{PathOf(current)}'");
                continue;
            }
            // Catches a double or trailing slash, as in "Level3//Spawner" or "Level3/".
            if (part.Length == 0) throw fail($"'{path}' has an empty name in it");
            current = Unique(current.Transform.Children.Select(c => c.SceneObject), part, path, fail, $"children of '{PathOf(current)}'");
        }
        return current;
    }

    /// <summary>
    /// Returns the one candidate with exactly this name. Two matches are an error and not a silent
    /// choice of the first, and no match lists the names that do exist.
    /// </summary>
    static SceneObject Unique(IEnumerable<SceneObject> candidates, string name, string path, Func<string, ContentException> fail, string what)
    {
        SceneObject found = null;
        var all = new List<string>();
        foreach (var c in candidates)
        {
            // Collected only for the "no object" message, so a mistyped name can be compared with
            // the real ones.
            all.Add(c.Name);
            if (c.Name != name) continue;
            if (found != null) throw fail($"'{path}' is ambiguous: two {what} are named '{name}'");
            found = c;
        }
        if (found == null)
            throw fail($"no object at '{path}' ({what}: {(all.Count == 0 ? "none" : string.Join(", ", all))})");
        return found;
    }
}
