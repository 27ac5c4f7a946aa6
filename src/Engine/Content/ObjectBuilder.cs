/*
 * Turns the parsed JSON of one file into dormant object trees. `Build` sends each node to `Make`
 * or `Place`, which create the object, set its own properties, then add components and children,
 * and the children go through `Build` again. Component fields are only queued on the way;
 * `ApplyFields` reads them once the trees exist, so a caller must build every root first and call
 * it last. The queue holds `JsonElement` values, so the source `JsonDocument` must stay undisposed
 * until then. Errors take their location from one shared context that `At` moves along.
 */
using System.Numerics;
using System.Text.Json;

namespace Lanternfall.Engine.Content;

/// <summary>
/// Builds the object trees of one file, dormant and in no scene. Building has two passes: first every object
/// and component exists (<see cref="Build"/>), then authored fields are set (<see cref="ApplyFields"/>), so
/// references can point anywhere in the file.
/// </summary>
internal sealed class ObjectBuilder
{
    readonly ContentLibrary _library;
    /// <summary>
    /// Mutable and shared by all steps: a failure reports whatever location `At` set last, so a
    /// step must call `At` before anything that can throw.
    /// </summary>
    readonly ContentReadContext _ctx;
    /// <summary>
    /// Applied in list order. A placement's overrides enter before the components it adds, and an
    /// object's components before those of its children.
    /// </summary>
    readonly List<Pending> _pending = new();

    /// <summary>Component fields waiting for the second pass; an override sets fields of a template's component.</summary>
    readonly record struct Pending(Component Target, JsonElement Fields, string ObjectPath, bool IsEntry);

    public ObjectBuilder(ContentLibrary library, string file)
    {
        _library = library;
        _ctx = new ContentReadContext(library, file);
    }

    /// <summary>Objects made so far, copies of placed templates included.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>
    /// The mere presence of a "template" key selects `Place`, which then rejects a value that is
    /// not a string. `parentPath` is null for a root.
    /// </summary>
    public SceneObject Build(JsonElement node, Transform parent, string parentPath)
    {
        At(parentPath, null, null);
        if (node.ValueKind != JsonValueKind.Object) throw _ctx.Fail($"expected an object, got {ContentReadContext.Show(node)}");
        return node.TryGetProperty("template", out _) ? Place(node, parent, parentPath) : Make(node, parent, parentPath);
    }

    SceneObject Make(JsonElement node, Transform parent, string parentPath)
    {
        // Read ahead of the loop because the path in later error messages needs the name, wherever
        // the key stands in the file.
        var name = RequireName(node, parentPath);
        var path = Join(parentPath, name);
        var obj = new SceneObject(name, null, dormant: true) { SourceFile = _ctx.File };
        ObjectCount++;
        Attach(obj, parent);
        // A default element has the kind Undefined, which `AddComponents` and `AddChildren` take
        // as absent; an explicit JSON null has another kind and fails there as not an array.
        // Holding both back until the loop ends makes the build order independent of the key
        // order.
        JsonElement components = default, children = default;
        foreach (var p in node.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "components": components = p.Value; break;
                case "children": children = p.Value; break;
                default:
                    if (!SetObjectProperty(obj, p, path)) throw Unknown(path, p.Name, "name, tag, layer, active, position, rotation, scale, components, children");
                    break;
            }
        }
        AddComponents(obj, components, path);
        AddChildren(obj, children, path);
        return obj;
    }

    /// <summary>A copy of a template's prototype with the placement's own settings and overrides.</summary>
    SceneObject Place(JsonElement node, Transform parent, string parentPath)
    {
        var templatePath = node.GetProperty("template");
        if (templatePath.ValueKind != JsonValueKind.String) throw _ctx.Fail($"\"template\" must be a resource path, got {ContentReadContext.Show(templatePath)}");
        var resource = templatePath.GetString();
        // Checked here so that the error names the placing file and object; the library's own
        // error for a missing template carries no file.
        if (!_library.ResourceExists(resource)) throw _ctx.Fail($"template \"{resource}\" does not exist");
        // The library builds the prototype with its own `ObjectBuilder` and runs both passes, so
        // its fields are already set. It is cached and shared, hence the copy below: changes must
        // land on the copy.
        var prototype = _library.LoadTemplate(resource);
        var obj = ObjectCloner.CloneDormant(prototype, null);
        // Counts the copied tree only: a template root with three descendants adds 4. Children the
        // placement adds are counted when `Build` reaches them.
        ObjectCount += CountTree(obj);
        Attach(obj, parent);
        if (node.TryGetProperty("name", out var nameValue))
        {
            // Until the new name is accepted, the object is located by the name it got from the
            // prototype.
            At(Join(parentPath, obj.Name), null, "name");
            obj.Name = nameValue.ValueKind == JsonValueKind.String ? nameValue.GetString() : throw _ctx.Fail($"expected a string, got {ContentReadContext.Show(nameValue)}");
        }
        // Taken after the rename, so messages and queued fields use the name given by the
        // placement.
        var path = Join(parentPath, obj.Name);
        JsonElement components = default, children = default, overrides = default;
        foreach (var p in node.EnumerateObject())
        {
            switch (p.Name)
            {
                case "template": case "name": break;
                case "overrides": overrides = p.Value; break;
                case "components": components = p.Value; break;
                case "children": children = p.Value; break;
                default:
                    if (!SetObjectProperty(obj, p, path)) throw Unknown(path, p.Name, "template, name, tag, layer, active, position, rotation, scale, overrides, components, children");
                    break;
            }
        }
        // Runs before the placement's own components and children are added, so override keys are
        // looked up among the template's objects and components only.
        if (overrides.ValueKind != JsonValueKind.Undefined) ApplyOverrides(obj, overrides, path);
        AddComponents(obj, components, path);
        AddChildren(obj, children, path);
        return obj;
    }

    /// <summary>
    /// Keys are paths relative to the placed root, with "." for the root itself. For a copy at
    /// "Game/Shop", the key "Panel/Title" is reported as "Game/Shop/Panel/Title". Object properties
    /// change at once, while component fields wait for `ApplyFields`.
    /// </summary>
    void ApplyOverrides(SceneObject placed, JsonElement overrides, string path)
    {
        At(path, null, "overrides");
        if (overrides.ValueKind != JsonValueKind.Object) throw _ctx.Fail("expected an object of \"<path in the template>\": { ... }");
        foreach (var entry in overrides.EnumerateObject())
        {
            var target = entry.Name == "." ? placed : placed.Transform.Find(entry.Name)?.SceneObject;
            var targetPath = entry.Name == "." ? path : path + "/" + entry.Name;
            // The previous entry may have left the location on its own target, so it is set again
            // for each key.
            At(path, null, "overrides");
            if (target == null || (entry.Name != "." && entry.Name.Length == 0)) throw _ctx.Fail($"the template has no object \"{entry.Name}\"");
            if (entry.Value.ValueKind != JsonValueKind.Object) throw _ctx.Fail($"override of \"{entry.Name}\" must be an object");
            foreach (var p in entry.Value.EnumerateObject())
            {
                if (p.Name == "components") { OverrideComponents(target, p.Value, targetPath); continue; }
                if (p.Name == "name")
                {
                    At(targetPath, null, "name");
                    target.Name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw _ctx.Fail($"expected a string, got {ContentReadContext.Show(p.Value)}");
                    continue;
                }
                if (!SetObjectProperty(target, p, targetPath)) throw Unknown(targetPath, p.Name, "name, tag, layer, active, position, rotation, scale, components");
            }
        }
    }

    /// <summary>
    /// The map is keyed by type name, so an entry reaches the one component that `GetComponent`
    /// returns for that type. It never adds a component; a missing one is an error.
    /// </summary>
    void OverrideComponents(SceneObject target, JsonElement map, string path)
    {
        At(path, null, "components");
        if (map.ValueKind != JsonValueKind.Object) throw _ctx.Fail("override components must be an object of \"<type>\": { fields }");
        foreach (var entry in map.EnumerateObject())
        {
            At(path, null, null);
            var type = ResolveComponentType(entry.Name);
            var component = target.GetComponent(type);
            if (component == null) throw _ctx.Fail($"the template's object has no {type.Name} to override");
            if (entry.Value.ValueKind != JsonValueKind.Object) throw _ctx.Fail($"override of {type.Name} must be an object of fields");
            SetEnabled(component, entry.Value, path);
            // Only the listed fields are read over the values copied from the prototype. The type
            // is the map key here, so a "type" inside the entry is not skipped as it is for a
            // component entry.
            _pending.Add(new Pending(component, entry.Value, path, IsEntry: false));
        }
    }

    void AddComponents(SceneObject obj, JsonElement list, string path)
    {
        if (list.ValueKind == JsonValueKind.Undefined) return;
        At(path, null, "components");
        if (list.ValueKind != JsonValueKind.Array) throw _ctx.Fail("expected an array of components");
        foreach (var entry in list.EnumerateArray())
        {
            At(path, null, null);
            if (entry.ValueKind != JsonValueKind.Object) throw _ctx.Fail($"a component must be an object, got {ContentReadContext.Show(entry)}");
            if (!entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw _ctx.Fail("a component needs a \"type\"");
            var type = ResolveComponentType(typeName.GetString());
            Component component;
            // An exception thrown in a constructor arrives wrapped by reflection, so the inner
            // message is preferred; a missing constructor has no inner one and uses its own.
            try { component = (Component)Activator.CreateInstance(type); }
            catch (Exception e) { throw _ctx.Fail($"cannot create {type.Name}: {e.InnerException?.Message ?? e.Message}", e); }
            obj.AttachBuilt(component);
            SetEnabled(component, entry, path);
            _pending.Add(new Pending(component, entry, path, IsEntry: true));
        }
    }

    /// <summary>
    /// For a `Behaviour` the flag is set in the first pass and `ApplyFields` skips the key. Any
    /// other component must have an authored field of that name, which the second pass fills, or
    /// the key is an error.
    /// </summary>
    void SetEnabled(Component component, JsonElement fields, string path)
    {
        if (!fields.TryGetProperty("enabled", out var value)) return;
        At(path, "component " + component.GetType().Name, "enabled");
        if (component is not Behaviour b)
        {
            // A plain component may carry its own authored "enabled" field; the field pass sets it.
            if (AuthoredFields.Find(component.GetType(), "enabled") != null) return;
            throw _ctx.Fail($"{component.GetType().Name} has no enabled flag");
        }
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw _ctx.Fail($"expected true or false, got {ContentReadContext.Show(value)}");
        b.SetEnabledSilently(value.GetBoolean());
    }

    /// <summary>
    /// Shared by component entries and overrides, so an override must also name a concrete type,
    /// not an abstract base.
    /// </summary>
    Type ResolveComponentType(string name)
    {
        if (!TypeRegistry.TryResolve(name, out var type, out var error)) throw _ctx.Fail(error);
        if (type == typeof(Transform)) throw _ctx.Fail("the transform is written as position, rotation and scale, not as a component");
        if (!typeof(Component).IsAssignableFrom(type)) throw _ctx.Fail($"{type.Name} is not a component");
        if (type.IsAbstract) throw _ctx.Fail($"{type.Name} is abstract");
        return type;
    }

    void AddChildren(SceneObject obj, JsonElement list, string path)
    {
        if (list.ValueKind == JsonValueKind.Undefined) return;
        At(path, null, "children");
        if (list.ValueKind != JsonValueKind.Array) throw _ctx.Fail("expected an array of objects");
        foreach (var child in list.EnumerateArray()) Build(child, obj.Transform, path);
    }

    /// <summary>Second pass: authored fields of every component, with references resolved in <paramref name="scope"/>.</summary>
    public void ApplyFields(ReferenceScope scope)
    {
        // References are resolved only from here on, when their targets exist whatever their
        // position in the file.
        _ctx.Scope = scope;
        foreach (var p in _pending)
        {
            At(p.ObjectPath, "component " + p.Target.GetType().Name, null);
            var skip = p.Target is Behaviour ? "enabled" : null;
            try { ValueReader.ReadFields(p.Fields, p.Target, _ctx, skipType: p.IsEntry, skipAlso: skip); }
            catch (ContentException) { throw; }
            catch (Exception e) { throw _ctx.Fail(e.Message, e); }
        }
        _pending.Clear();
    }

    /// <summary>
    /// Returns false for a key it does not know, leaving the caller to throw with the list of keys
    /// allowed in its place. The location is set first so that the value readers' errors name the
    /// field.
    /// </summary>
    bool SetObjectProperty(SceneObject obj, JsonProperty p, string path)
    {
        At(path, null, p.Name);
        var v = p.Value;
        switch (p.Name)
        {
            case "tag":
                obj.Tag = v.ValueKind == JsonValueKind.String ? v.GetString() : throw _ctx.Fail($"expected a string, got {ContentReadContext.Show(v)}");
                return true;
            case "layer":
                obj.Layer = ReadLayer(v);
                return true;
            case "active":
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw _ctx.Fail($"expected true or false, got {ContentReadContext.Show(v)}");
                obj.SetActiveSelfSilently(v.GetBoolean());
                return true;
            case "position":
                obj.Transform.LocalPosition = (Vector3)ValueReader.Read(v, typeof(Vector3), _ctx);
                return true;
            case "rotation":
                obj.Transform.LocalRotation = (Quaternion)ValueReader.Read(v, typeof(Quaternion), _ctx);
                return true;
            case "scale":
                // A single number scales all axes alike: 2 gives (2, 2, 2).
                obj.Transform.LocalScale = v.ValueKind == JsonValueKind.Number ? new Vector3(_ctx.ReadFloat(v)) : (Vector3)ValueReader.Read(v, typeof(Vector3), _ctx);
                return true;
            default:
                return false;
        }
    }

    int ReadLayer(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            int layer = Layers.NameToLayer(v.GetString());
            return layer >= 0 ? layer : throw _ctx.Fail($"unknown layer {ContentReadContext.Show(v)}");
        }
        // The cast to uint turns negative numbers into huge ones, so one comparison checks both
        // ends: -1 becomes 4294967295 and fails. A fraction such as 2.5 fails `TryGetInt32`. An
        // index in range is accepted even if the layer has no name.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int index) && (uint)index < Layers.Count) return index;
        throw _ctx.Fail($"expected a layer name or 0..{Layers.Count - 1}, got {ContentReadContext.Show(v)}");
    }

    string RequireName(JsonElement node, string parentPath)
    {
        At(parentPath, null, null);
        if (!node.TryGetProperty("name", out var name)) throw _ctx.Fail("an object needs a \"name\" (or a \"template\")");
        At(parentPath, null, "name");
        if (name.ValueKind != JsonValueKind.String) throw _ctx.Fail($"expected a string, got {ContentReadContext.Show(name)}");
        return name.GetString();
    }

    /// <summary>
    /// Clears the field that `SetObjectProperty` left in the context, since the message itself
    /// names the key. The exception is returned for the caller to throw.
    /// </summary>
    ContentException Unknown(string path, string key, string allowed)
    {
        At(path, null, null);
        return _ctx.Fail($"unknown key \"{key}\" (an object has {allowed})");
    }

    /// <summary>
    /// Replaces all three parts together, so no owner or field from an earlier step leaks into a
    /// later message.
    /// </summary>
    void At(string objectPath, string owner, string field)
    {
        _ctx.ObjectPath = objectPath;
        _ctx.Owner = owner;
        _ctx.Field = field;
    }

    /// <summary>
    /// A null parent marks a root, which stays unattached.
    /// </summary>
    static void Attach(SceneObject obj, Transform parent)
    {
        if (parent == null) return;
        obj.Transform.AttachBuiltToParent(parent);
    }

    static int CountTree(SceneObject obj)
    {
        int n = 1;
        foreach (var c in obj.Transform.ChildList) n += CountTree(c.SceneObject);
        return n;
    }

    /// <summary>
    /// With a null parent "Game" stays "Game"; under it, "UI Root" becomes "Game/UI Root".
    /// </summary>
    static string Join(string parentPath, string name) => parentPath == null ? name : parentPath + "/" + name;
}
