/*
 * Turns the JSON of a scene into a tree of ObjectPlan and ComponentPlan, gathering mistakes in one
 * list as it goes. ReadScene drives the work: Open parses and caches a document, ReadSceneRoot
 * walks its top keys, and ReadChildren, ReadObject and ApplyObjectKeys call one another down the
 * tree. ReadFields hands each field value to SceneValues, which writes to the same errors and
 * references lists as this class. Paths are resolved only once the whole tree is read, and a plan
 * is handed on for building only when the error list is still empty.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Scenes.Files;

/// <summary>
/// Reads one scene file (and the prefabs it uses) into checked plans, collecting every mistake with
/// its file, object path and field. The plans build the scene only when there is no mistake.
/// </summary>
internal sealed partial class SceneFileReader
{
    /// <summary>
    /// Used for the wording of messages and for suggestions only. The switch in ApplyObjectKeys
    /// decides what is accepted, so a new key must be added in both places.
    /// </summary>
    static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "overrides" };
    static readonly string[] OverrideKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    readonly ContentFolder content;
    readonly ComponentRegistry registry;
    /// <summary>
    /// Shared with SceneValues, whose TryRead compares the count before and after a read. Entries
    /// may be added but must not be removed while reading goes on.
    /// </summary>
    readonly List<SceneError> errors = new();
    /// <summary>
    /// SceneValues adds each path it reads here. The same PathReference object also sits in the
    /// field's value, so resolving the entry in this list completes the field too.
    /// </summary>
    readonly List<PathReference> references = new();
    readonly Stack<string> prefabsOpen = new();
    /// <summary>
    /// Parsed files by path. A null result is kept as well, so a file that gave no document is not
    /// read, or reported, a second time.
    /// </summary>
    readonly Dictionary<string, JsonDocument?> documents = new(StringComparer.Ordinal);
    readonly SceneValues values;
    /// <summary>
    /// Counts the objects of the whole scene, while objectDepth counts only those open around the
    /// current one. Both guard against files that expand without end.
    /// </summary>
    int objectCount;
    int objectDepth;
    /// <summary>
    /// Once set, it stays set: ReadObject then returns null at once, so the limit is reported by a
    /// single error instead of one for each remaining object.
    /// </summary>
    bool overLimit;

    public SceneFileReader(ContentFolder content, ComponentRegistry registry, AssetCatalog assets)
    {
        this.content = content;
        this.registry = registry;
        values = new SceneValues(assets, registry, errors, references);
    }

    public IReadOnlyList<SceneError> Errors => errors;

    /// <summary>Reads a scene file; the result builds the scene or carries the mistakes.</summary>
    public PreparedScene ReadScene(string file, string name, int buildIndex)
    {
        // A reader serves one call. The disposed documents stay in the cache and the counters are
        // not reset, so another scene needs a new reader.
        var roots = new List<ObjectPlan>();
        var settings = new SceneSettings();
        // Must be set before anything is read, because PrefabChain puts it first in its message.
        scenePath = file;
        var document = Open(file, new ReadContext(file, "", ""));
        if (document != null)
            ReadSceneRoot(document.RootElement, file, roots, settings);
        // Resolved only after a clean read. An object dropped for its own mistake is missing from
        // the plans, and paths to it would add errors that only repeat the first one.
        if (errors.Count == 0)
            ResolveReferences();
        CheckRequired(roots, file);
        foreach (var d in documents.Values)
            d?.Dispose();
        // A mistake inside a prefab would otherwise be listed once per instance.
        if (errors.Count > 0)
            return new PreparedScene(name, buildIndex, errors.Distinct().ToArray());
        // Nothing is built here. The delegate keeps the roots list and runs Build on it when it is
        // given a world and a scene.
        return new PreparedScene(name, buildIndex, (world, scene) => Build(world, roots), settings);
    }

    void ReadSceneRoot(JsonElement root, string file, List<ObjectPlan> roots, SceneSettings settings)
    {
        var where = new ReadContext(file, "", "");
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(where.Error("a scene file is an object with \"objects\" (and optionally \"name\" and \"settings\")"));
            return;
        }
        // The scope holds the very list that is filled below, not a copy, so a path can name a
        // root that comes later in the file than the reference to it.
        var scope = new Scope { SceneRoots = roots };
        // Set when the key is present, even with a wrong value. That way "objects": 5 gives the
        // error about a list and not also the one about a missing key.
        bool sawObjects = false;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                // Accepted but not used: the scene's name is the argument given to ReadScene.
                case "name":
                    break;
                case "settings":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        errors.Add(where.WithField("settings").Error("expected an object of settings sections"));
                    else
                        foreach (var section in p.Value.EnumerateObject())
                            settings.Set(section.Name, section.Value);
                    break;
                case "objects":
                    sawObjects = true;
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        errors.Add(where.WithField("objects").Error("expected a list of objects"));
                    else
                        ReadChildren(p.Value, file, "", scope, roots);
                    break;
                default:
                    errors.Add(where.WithField(Quote.Clip(p.Name)).Error($"a scene file has no key '{Quote.Clip(p.Name)}' (name, settings, objects)"));
                    break;
            }
        }
        if (!sawObjects)
            errors.Add(where.WithField("objects").Error("a scene file needs a list of \"objects\""));
        CheckSiblingNames(roots, file, "");
    }

    /// <summary>
    /// The index rises for refused entries too, so "#2" in a message is the third entry as written
    /// in the file, whatever happened to the first two.
    /// </summary>
    void ReadChildren(JsonElement list, string file, string parentPath, Scope scope, List<ObjectPlan> into)
    {
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var plan = ReadObject(item, file, parentPath, index++, scope);
            if (plan != null)
                into.Add(plan);
        }
    }

    /// <summary>
    /// Returns null when the entry is refused, with the mistake recorded here or further down. The
    /// name is checked before the limits and before any other key, because the paths of the object
    /// and its children are made from it.
    /// </summary>
    ObjectPlan? ReadObject(JsonElement json, string file, string parentPath, int index, Scope scope)
    {
        if (overLimit)
            return null;
        string fallbackPath = Join(parentPath, $"#{index}");
        if (json.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new SceneError(file, fallbackPath, "", $"expected an object, got {SceneValues.Describe(json)}"));
            return null;
        }
        // Presence and value are kept apart: "name": 5 leaves name null but named true, so it is
        // refused even on a prefab instance, which could otherwise go without a name.
        bool named = json.TryGetProperty("name", out var nameJson);
        string? name = named && nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString() : null;
        bool isInstance = json.TryGetProperty("prefab", out var prefabJson);
        // A prefab instance may keep its prefab's name, but a name it is given must be as good as any other.
        if ((named || !isInstance) && !IsGoodName(name))
        {
            errors.Add(new SceneError(file, fallbackPath, "name", NameRule));
            return null;
        }
        // The object is counted before its children are read, so the limit stops the expansion
        // midway. A root is read at depth 0, which makes MaxObjectDepth - 1 the deepest level
        // accepted.
        if (++objectCount > SceneFileLimits.MaxObjects || objectDepth >= SceneFileLimits.MaxObjectDepth)
        {
            // Reading stops here: what is left could be a billion objects.
            overLimit = true;
            string limit = objectDepth >= SceneFileLimits.MaxObjectDepth
                ? $"objects nest more than {SceneFileLimits.MaxObjectDepth} deep"
                : $"the scene expands to more than {SceneFileLimits.MaxObjects} objects";
            errors.Add(new SceneError(file, Join(parentPath, name ?? $"#{index}"), isInstance ? "prefab" : "", $"{limit} (through {PrefabChain(file)}); no level needs that many"));
            return null;
        }
        objectDepth++;
        // The finally block keeps the depth right on every way out, an exception included.
        // Otherwise later siblings would seem nested deeper than they are.
        try
        {
            return ReadObjectKeys(json, file, parentPath, index, scope, name, isInstance, prefabJson);
        }
        finally
        {
            objectDepth--;
        }
    }

    const string NameRule = "every object needs a \"name\" text without '/' of at most 200 characters";

    /// <summary>
    /// A slash is refused because it separates the steps of a path: an object named "a/b" could not
    /// be told from a child b of an object a.
    /// </summary>
    static bool IsGoodName(string? name) => !string.IsNullOrEmpty(name) && !name.Contains('/') && name.Length <= SceneFileLimits.MaxNameLength;

    /// <summary>The scene file and the prefabs open inside one another, outermost first.</summary>
    string PrefabChain(string file) => prefabsOpen.Count == 0 ? file : string.Join(" -> ", prefabsOpen.Reverse().Prepend(scenePath));

    string scenePath = "";

    /// <summary>
    /// Makes the plan, then fills it. The order matters: the name is settled first, then the path
    /// made from it, then the object's own keys, and the overrides last.
    /// </summary>
    ObjectPlan? ReadObjectKeys(JsonElement json, string file, string parentPath, int index, Scope scope, string? name, bool isInstance, JsonElement prefabJson)
    {
        ObjectPlan? plan;
        if (isInstance)
        {
            plan = ReadPrefabInstance(prefabJson, file, Join(parentPath, name ?? $"#{index}"));
            if (plan is null)
                return null;
            if (name != null)
                plan.Name = name;
        }
        else
            plan = new ObjectPlan { Name = name!, File = file, PathInFile = Join(parentPath, name!) };
        // An instance without a name of its own gets its prefab's name only now, so the path is
        // made again from the final name. A Door placed under Hall becomes "Hall/Door".
        plan.PathInFile = Join(parentPath, plan.Name);
        ApplyObjectKeys(json, plan, file, scope, isOverride: false);
        // Overrides come after the entry's own keys, so where both set the same simple value, the
        // override is the one that stays.
        if (json.TryGetProperty("prefab", out _))
            ApplyOverrides(json, plan, file, scope);
        return plan;
    }

    /// <summary>Applies the keys of an object entry or an override to a plan.</summary>
    void ApplyObjectKeys(JsonElement json, ObjectPlan plan, string file, Scope scope, bool isOverride)
    {
        var where = new ReadContext(file, plan.PathInFile, "");
        foreach (var p in json.EnumerateObject())
        {
            string key = Quote.Clip(p.Name);
            var at = where.WithField(key);
            switch (p.Name)
            {
                // For an object entry the name was already handled in ReadObject, so only an
                // override has something to report here.
                case "name":
                    if (isOverride)
                        errors.Add(at.Error("an override cannot rename an object; rename the prefab instance itself"));
                    break;
                case "prefab":
                case "overrides":
                    break;
                case "tag":
                    if (values.TryRead(p.Value, typeof(string), at, scope, out var tag))
                    {
                        // A JSON null is read without error as a null text, so it is refused here.
                        // An empty text is accepted and leaves the tag as it was.
                        if (tag is not string t)
                            errors.Add(at.Error("expected a tag text"));
                        else if (t.Length > 0)
                            plan.Tag = t;
                    }
                    break;
                case "layer":
                    if (values.TryRead(p.Value, typeof(int), at, scope, out var layer))
                    {
                        // The range is checked here because the reader accepts any int: 31 is
                        // stored, while 32 and -1 are reported and the plan keeps its layer.
                        if (layer is int l and >= 0 and < 32)
                            plan.Layer = l;
                        else
                            errors.Add(at.Error($"layers are 0 to 31, got {layer}"));
                    }
                    break;
                case "active":
                    if (values.TryRead(p.Value, typeof(bool), at, scope, out var active))
                        plan.Active = (bool)active!;
                    break;
                case "position":
                    if (values.TryRead(p.Value, typeof(Vector3), at, scope, out var position))
                        plan.Position = (Vector3)position!;
                    break;
                case "rotation":
                    if (values.TryRead(p.Value, typeof(Quaternion), at, scope, out var rotation))
                        plan.Rotation = (Quaternion)rotation!;
                    break;
                case "scale":
                    // A single number scales all axes alike: 2 becomes (2, 2, 2). Any other kind
                    // of value must be a list of three numbers.
                    if (p.Value.ValueKind == JsonValueKind.Number)
                    {
                        if (values.TryRead(p.Value, typeof(float), at, scope, out var uniform))
                            plan.Scale = new Vector3((float)uniform!);
                    }
                    else if (values.TryRead(p.Value, typeof(Vector3), at, scope, out var scale))
                        plan.Scale = (Vector3)scale!;
                    break;
                // Components are added to those the plan already has. On a prefab instance or an
                // override they therefore join the prefab's own and do not replace them.
                case "components":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        errors.Add(at.Error("expected a list of components"));
                    else
                        foreach (var c in p.Value.EnumerateArray())
                            if (ReadComponent(c, where, scope) is { } component)
                                plan.Components.Add(component);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                        errors.Add(at.Error("expected a list of objects"));
                    else
                    {
                        // New children are appended to the ones already there, so the name check
                        // runs over the whole list and also finds a clash with a child that came
                        // from the prefab.
                        ReadChildren(p.Value, file, plan.PathInFile, scope, plan.Children);
                        CheckSiblingNames(plan.Children, file, plan.PathInFile);
                    }
                    break;
                default:
                    // Only an override may use a component's type name as a key. An object entry
                    // must list its components under "components".
                    if (isOverride && registry.TryGet(p.Name, out var type, out _))
                        OverrideComponent(plan, p.Name, type, p.Value, where, scope);
                    else
                        errors.Add(at.Error(isOverride
                            ? $"an override has no key '{key}': use {string.Join(", ", OverrideKeys)} or a component type on the object{SceneValues.Suggest(p.Name, OverrideKeys.Concat(plan.Components.Select(c => c.TypeName)))}"
                            : $"an object has no key '{key}' ({string.Join(", ", ObjectKeys)}){SceneValues.Suggest(p.Name, ObjectKeys)}"));
                    break;
            }
        }
    }

    ComponentPlan? ReadComponent(JsonElement json, ReadContext where, Scope scope)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
        {
            errors.Add(where.WithField("components").Error("every component is an object with a \"type\" text"));
            return null;
        }
        string typeName = typeJson.GetString()!;
        if (!registry.TryGet(typeName, out var type, out var make))
        {
            errors.Add(where.WithField(Quote.Clip(typeName)).Error($"unknown component type '{Quote.Clip(typeName)}'{SceneValues.Suggest(typeName, registry.Names)}"));
            return null;
        }
        var plan = new ComponentPlan { Type = type, Make = make, TypeName = typeName };
        // A bad field does not drop the component: the rest of its fields are still read, so their
        // mistakes show in the same run.
        ReadFields(plan, json, where, scope);
        return plan;
    }

    /// <summary>
    /// Serves both new components and overrides. ComponentPlan.Set replaces an earlier value of the
    /// same member, so an override wins over the prefab's value, and the later of two equal keys
    /// wins.
    /// </summary>
    void ReadFields(ComponentPlan plan, JsonElement json, ReadContext where, Scope scope)
    {
        var members = SceneValues.SettableMembers(plan.Type);
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name == "type")
                continue;
            var at = where.WithField($"{plan.TypeName}.{Quote.Clip(p.Name)}");
            // Handled before the lookup, since SettableMembers leaves out what Component itself
            // declares. The value goes to the plan's own Enabled and not to its field list.
            if (p.Name == "enabled")
            {
                if (values.TryRead(p.Value, typeof(bool), at, scope, out var enabled))
                    plan.Enabled = (bool)enabled!;
                continue;
            }
            if (!members.TryGetValue(p.Name, out var member))
            {
                errors.Add(at.Error($"{plan.TypeName} has no field '{Quote.Clip(p.Name)}'{SceneValues.Suggest(p.Name, members.Keys)}"));
                continue;
            }
            // The texture check runs only on a value that was read without error, and the plan is
            // changed only when both succeed.
            if (values.TryRead(p.Value, SceneValues.MemberType(member), at, scope, out var value) && values.CheckTextures(member, value, at))
                plan.Set(member, value);
        }
    }

    void OverrideComponent(ObjectPlan plan, string typeName, Type type, JsonElement json, ReadContext where, Scope scope)
    {
        // Matches the exact type, not a derived one, and takes the first match. With two
        // components of one type on the object, the override changes the first.
        var target = plan.Components.FirstOrDefault(c => c.Type == type);
        if (target is null)
        {
            errors.Add(where.WithField(typeName).Error($"the object has no {typeName} to override"));
            return;
        }
        if (json.ValueKind != JsonValueKind.Object)
        {
            errors.Add(where.WithField(typeName).Error($"expected an object of {typeName} fields"));
            return;
        }
        ReadFields(target, json, where, scope);
    }

    /// <summary>
    /// Names are compared with case, so "Door" and "door" may stand side by side. Three siblings
    /// named "Door" give two errors, one for each after the first.
    /// </summary>
    void CheckSiblingNames(List<ObjectPlan> siblings, string file, string parentPath)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in siblings)
            if (!seen.Add(s.Name))
                errors.Add(new SceneError(file, Join(parentPath, s.Name), "name", $"two objects named '{Quote.Clip(s.Name)}' under the same parent; paths to them would be ambiguous"));
    }

    /// <summary>
    /// A root has no parent path and must not start with a slash: ("", "A") gives "A", and ("A",
    /// "B") gives "A/B".
    /// </summary>
    internal static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    JsonDocument? Open(string file, ReadContext where, string placedBy = "")
    {
        if (documents.TryGetValue(file, out var cached))
            return cached;
        var document = ContentJson.Read(content, file, errors, where.Error(""), placedBy);
        documents[file] = document;
        return document;
    }
}
