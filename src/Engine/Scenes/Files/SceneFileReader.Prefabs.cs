/*
 * Reads prefab files into plans and applies the changes an instance makes to them.
 * ReadPrefabInstance checks the reference, opens the file and has ApplyObjectKeys fill a new plan,
 * keeping the file on prefabsOpen meanwhile so that loops and nesting depth can be detected.
 * ApplyOverrides later finds objects inside that plan through FindInPlan and changes them in
 * place. Mistakes go to the shared errors list, and a null plan means the instance could not be
 * read.
 */
using System.Text.Json;

namespace Engine.Scenes.Files;

// Prefabs: a file holding one object (with its children and components) that scenes and other prefabs
// place with "prefab": "prefabs/door.json", changing the root's keys and, through "overrides", the keys
// and component fields of any object inside it by its path relative to the prefab root.
internal sealed partial class SceneFileReader
{
    ObjectPlan? ReadPrefabInstance(JsonElement prefabJson, string file, string instancePath)
    {
        var where = new ReadContext(file, instancePath, "prefab");
        if (prefabJson.ValueKind != JsonValueKind.String)
        {
            errors.Add(where.Error("expected the path of a prefab file in the content folder"));
            return null;
        }
        string prefabFile = prefabJson.GetString()!;
        if (!ContentFolder.IsSafeRelativePath(prefabFile))
        {
            errors.Add(where.Error($"'{Quote.Clip(prefabFile)}' is not a path inside the content folder (use letters, digits, '_', '-', '.', '/' and no '..')"));
            return null;
        }
        // The stack holds only the files being read now, so placing one prefab twice side by side
        // is allowed. If a.json places b.json and b.json places a.json, the message shows a.json
        // -> b.json -> a.json; Reverse is needed because a stack lists its newest entry first.
        if (prefabsOpen.Contains(prefabFile))
        {
            errors.Add(where.Error($"prefab '{prefabFile}' contains itself ({string.Join(" -> ", prefabsOpen.Reverse().Append(prefabFile))})"));
            return null;
        }
        // Checked before the push, so no more than MaxPrefabDepth prefab files are open at once.
        if (prefabsOpen.Count >= SceneFileLimits.MaxPrefabDepth)
        {
            errors.Add(where.Error($"prefabs nest more than {SceneFileLimits.MaxPrefabDepth} deep ({PrefabChain(file)} -> {prefabFile}); no level needs that many"));
            overLimit = true;
            return null;
        }
        var document = Open(prefabFile, where, $" (placed by {file}, object '{instancePath}')");
        if (document is null)
            return null;
        prefabsOpen.Push(prefabFile);
        try
        {
            var rootJson = document.RootElement;
            var rootWhere = new ReadContext(prefabFile, "", "");
            if (rootJson.ValueKind != JsonValueKind.Object || !rootJson.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
            {
                var at = rootJson.ValueKind == JsonValueKind.Object ? rootWhere.WithField("name") : rootWhere;
                errors.Add(at.Error("a prefab file holds one object with a \"name\""));
                return null;
            }
            if (!IsGoodName(n.GetString()))
            {
                errors.Add(rootWhere.WithField("name").Error(NameRule));
                return null;
            }
            var prefabScope = new Scope();
            // Each instance gets its own plan, so overrides on one do not show up in another
            // instance of the same file.
            var plan = new ObjectPlan { Name = n.GetString()!, File = prefabFile, PathInFile = n.GetString()! };
            // Set before the keys are read, so that references recorded with this scope resolve
            // from this instance's root.
            prefabScope.PrefabRoot = plan;
            if (rootJson.TryGetProperty("prefab", out _))
            {
                errors.Add(rootWhere.WithField("prefab").Error("a prefab's root cannot itself be a prefab instance; wrap it in an object"));
                return null;
            }
            // Unlike the checks above, this one does not return, so mistakes in the rest of the
            // prefab are reported as well.
            if (rootJson.TryGetProperty("overrides", out _))
                errors.Add(rootWhere.WithField("overrides").Error("overrides belong to prefab instances, not to a prefab's root"));
            ApplyObjectKeys(rootJson, plan, prefabFile, prefabScope, isOverride: false);
            return plan;
        }
        finally
        {
            // Also runs on the early returns; a file left on the stack would make its next use
            // look like a loop and count towards the depth.
            prefabsOpen.Pop();
        }
    }

    /// <summary>Applies an instance's "overrides" map after its own keys (called for instance entries).</summary>
    void ApplyOverrides(JsonElement instanceJson, ObjectPlan instance, string file, Scope scope)
    {
        if (!instanceJson.TryGetProperty("overrides", out var overrides))
            return;
        var where = new ReadContext(file, instance.PathInFile, "overrides");
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            errors.Add(where.Error("expected an object from paths inside the prefab (\".\" for its root) to changes"));
            return;
        }
        foreach (var entry in overrides.EnumerateObject())
        {
            // Both "." and an empty key mean the instance's root. They are handled here because
            // FindInPlan returns null for an empty path and would look for a child named "."
            // otherwise.
            var target = entry.Name is "." or "" ? instance : FindInPlan(instance, entry.Name);
            string entryName = Quote.Clip(entry.Name);
            if (target is null)
            {
                errors.Add(where.WithField($"overrides.{entryName}").Error($"no object '{entryName}' inside the prefab instance"));
                continue;
            }
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                errors.Add(where.WithField($"overrides.{entryName}").Error("expected an object of changes"));
                continue;
            }
            string pathInFile = target.PathInFile;
            // The changes are written in the placing file, so the target carries a path made from
            // the instance's path and the override key while they are applied. Its path within the
            // prefab is put back afterwards.
            target.PathInFile = entry.Name is "." or "" ? instance.PathInFile : Join(instance.PathInFile, entry.Name);
            ApplyObjectKeys(entry.Value, target, file, scope, isOverride: true);
            target.PathInFile = pathInFile;
        }
    }

    /// <summary>
    /// Takes one child step per part, starting below root, so root's own name is not part of the
    /// path: "Frame/Hinge" is the child Hinge of the child Frame. An empty part, as in "Frame/",
    /// gives null, and a name shared by two siblings makes Child throw.
    /// </summary>
    static ObjectPlan? FindInPlan(ObjectPlan root, string relativePath)
    {
        var current = root;
        foreach (var part in relativePath.Split('/'))
        {
            if (part.Length == 0)
                return null;
            var next = current.Child(part);
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }
}
