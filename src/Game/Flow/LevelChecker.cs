using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Hushfall.Game.Common;
using Hushfall.Game.Interaction;
using Hushfall.Game.Player;

namespace Hushfall.Game.Flow;

/// <summary>
/// The "validate --play" command: loads each level headless and walks its navigation mesh from the
/// player's start. Every collectible, door, puzzle part, held object and finish zone must be reachable
/// (a standing place on the mesh, connected to the start, from which the player's eye sees it within
/// reach); no collectible may lie inside a solid; the player must not start inside one; and a timed run's
/// finish must be reachable inside its time limit by sprinting at the player's run speed for as long as
/// his stamina lasts, then walking. Scenes without a player (menus, loading screens) are skipped.
/// </summary>
public static class LevelChecker
{
    /// <summary>How far from the eye the player may stand from an objective's centre and still use it.</summary>
    public const float Reach = 2f;

    // Standing places are tried on rings around an objective, this far out, this many round each ring.
    static readonly float[] RingRadii = { 0f, 0.5f, 0.9f, 1.3f, 1.7f };
    const int RingSteps = 12;
    const float StandSample = 0.6f;
    const float StartSample = 1f;
    const float Skin = 0.05f;
    const float NearTarget = 0.05f;
    const float SwingProbe = 0.03f;
    static readonly float[] SwingProbesAlong = { 0.35f, 0.65f, 1f };
    static readonly float[] SwingProbesUp = { 0.15f, 0.5f, 0.85f };
    const float EyeHeightFallback = 1.6f;

    enum Kind { Collectible, Door, PuzzlePart, Finish }

    readonly record struct Objective(SceneObject Object, Kind Kind, string What);

    /// <summary>
    /// Checks the level named by a build index or scene name (or every scene in the build list when null);
    /// writes each finding in the validator's form and a summary; returns the exit code (0 clean, 1 with
    /// findings, 2 for a scene the build list does not hold).
    /// </summary>
    public static int Run(GameSession session, string? sceneName, TextWriter output)
    {
        var findings = new List<SceneError>();
        var notes = new List<SceneError>();
        int levels = 0, walked = 0;
        var source = session.Scenes;
        int? scene = null;
        if (sceneName != null)
        {
            scene = Resolve(source, sceneName);
            if (scene is null)
            {
                output.WriteLine($"no scene '{sceneName}' in the build list (give a build index or a scene name)");
                return CommandLine.UsageExitCode;
            }
        }
        for (int i = 0; i < source.Count; i++)
        {
            if (scene is { } only && only != i)
                continue;
            string file = source.List[i]?.File ?? $"build index {i}";
            if (!source.Exists(i))
            {
                findings.Add(new SceneError(file, "", "", "the scene file is missing"));
                continue;
            }
            if (!session.Start(i))
            {
                findings.AddRange(session.World.Scenes.LastErrors);
                if (session.World.Scenes.LastErrors.Count == 0)
                    findings.Add(new SceneError(file, "", "", "the scene does not load"));
                continue;
            }
            int objectives = Check(session.World, file, findings, notes);
            if (objectives >= 0)
            {
                levels++;
                walked += objectives;
            }
        }
        foreach (var note in notes)
            output.WriteLine("note: " + note);
        foreach (var finding in findings)
            output.WriteLine(finding.ToString());
        output.WriteLine(findings.Count == 0
            ? $"{levels} level(s) played, {walked} objective(s) walked to: every objective reachable"
            : $"{levels} level(s) played, {walked} objective(s) walked to: {findings.Count} finding(s)");
        return findings.Count == 0 ? 0 : 1;
    }

    static int? Resolve(SceneFileSource source, string name)
    {
        if (int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
            return index < source.Count ? index : null;
        for (int i = 0; i < source.Count; i++)
            if (string.Equals(source.List[i]?.Name, name, StringComparison.OrdinalIgnoreCase))
                return i;
        return null;
    }

    /// <summary>
    /// Checks the active scene of a world; adds its findings (and notes on what it could not walk);
    /// returns how many objectives it walked to, or -1 when the scene has no player (not a level).
    /// </summary>
    public static int Check(GameWorld world, string file, List<SceneError> findings, List<SceneError> notes)
    {
        var player = FindPlayer(world);
        if (player is null)
            return -1;
        var physics = world.System<PhysicsSystem>();
        var navigation = world.Require<NavigationSystem>();
        var mover = player.Find<CharacterMover>();
        Vector3 start = player.Transform.Position;

        if (physics != null && mover != null && SolidAround(physics, player, mover) is { } inside)
            findings.Add(new SceneError(file, player.Path, "", $"the player starts inside the solid collider of '{inside.SceneObject.Path}'"));

        var objectives = new List<Objective>();
        var passable = new HashSet<SceneObject>();
        foreach (var root in world.Scenes.Active.Roots)
            Collect(root, objectives, passable);

        // The level's own bake, with every doorway and everything the level can switch off (bars a saw
        // removes, a lock plate the gongs open) left out: a closed door or gate is passable here.
        var mesh = NavMeshBaker.Bake(navigation.CollectInput(c => InAny(c.SceneObject, passable)), navigation.Settings);
        var query = new NavMeshQuery(mesh);
        if (mesh.PolygonCount == 0)
        {
            // A level with no floor marked for navigation (the practice yard, walked crouched
            // under pipes and up slopes the bake would not take) is noted, not failed; it cannot be walked here.
            notes.Add(new SceneError(file, "", "", $"no floor is marked for navigation: {objectives.Count} objective(s) not walked"));
            return 0;
        }
        if (!query.SamplePosition(start + new Vector3(0f, 0.1f, 0f), StartSample, out var startHit))
        {
            findings.Add(new SceneError(file, player.Path, "", $"the player's start is not on the navigation mesh (none within {StartSample:0.#} m)"));
            return 0;
        }
        var reachable = Flood(mesh, startHit.Polygon);

        float eye = player.FindInChildren<Camera>(includeInactive: true) is { } camera
            ? camera.SceneObject.Transform.Position.Y - start.Y
            : EyeHeightFallback;
        var path = new NavPath();
        float bestFinish = float.PositiveInfinity;
        SceneObject? nearestFinish = null;
        foreach (var objective in objectives)
        {
            var obj = objective.Object;
            var box = BoundsOf(obj);
            if (objective.Kind is Kind.Collectible or Kind.PuzzlePart && box.Size != Vector3.Zero && physics != null && SolidAt(physics, obj, box.Center) is { } solid)
                findings.Add(new SceneError(file, obj.Path, "", $"{objective.What} lies inside the solid collider of '{solid.SceneObject.Path}'"));
            if (objective.Kind == Kind.Door && physics != null && BlockedSwing(physics, obj, player, passable) is { } blocked)
                findings.Add(new SceneError(file, obj.Path, "", $"the door cannot swing open: at {blocked.Angle:0}° its leaf meets '{blocked.Solid.SceneObject.Path}'"));
            bool any = false;
            foreach (var place in StandingPlaces(query, objective, box, mover))
            {
                if (place.Polygon < 0 || !reachable[place.Polygon])
                    continue;
                // A door is used through whatever its doorway puts in front of it (a lock plate).
                var usedThrough = objective.Kind == Kind.Door ? obj.Parent ?? obj : obj;
                if (objective.Kind != Kind.Finish && (physics == null || !Sees(physics, place.Position + new Vector3(0f, eye, 0f), box.Center, usedThrough, player, passable)))
                    continue;
                any = true;
                if (objective.Kind != Kind.Finish)
                    break;
                if (query.FindPath(startHit.Position, place.Position, path) == PathStatus.Complete && path.Length < bestFinish)
                {
                    bestFinish = path.Length;
                    nearestFinish = obj;
                }
            }
            if (!any)
                findings.Add(new SceneError(file, obj.Path, "", $"{objective.What} cannot be reached from the player's start"));
        }

        if (nearestFinish != null)
            CheckTimeLimit(world, file, player, nearestFinish, bestFinish, findings, notes);
        return objectives.Count;
    }

    /// <summary>
    /// Seconds to cover a distance at best: at the run speed while the stamina lasts (drained per second of
    /// sprinting), then at the walking speed.
    /// </summary>
    public static float BestTime(float distance, float runSpeed, float walkSpeed, float stamina, float drainPerSecond)
    {
        float sprintSeconds = drainPerSecond > 0f ? MathF.Max(0f, stamina) / drainPerSecond : float.PositiveInfinity;
        if (runSpeed <= 0f)
            sprintSeconds = 0f;
        float sprinted = runSpeed > 0f ? MathF.Min(distance, runSpeed * sprintSeconds) : 0f;
        float rest = distance - sprinted;
        float time = sprinted > 0f ? sprinted / runSpeed : 0f;
        if (rest > 0f)
            time += walkSpeed > 0f ? rest / walkSpeed : float.PositiveInfinity;
        return time;
    }

    static void CheckTimeLimit(GameWorld world, string file, SceneObject player, SceneObject finish, float distance, List<SceneError> findings, List<SceneError> notes)
    {
        var limits = new List<TimeLimit>();
        foreach (var root in world.Scenes.Active.Roots)
            root.FindAllInChildren(limits, includeInactive: true);
        var controller = player.Find<FirstPersonController>();
        var stamina = player.Find<StaminaPlayer>();
        if (controller is null)
            return;
        float staminaLeft = stamina?.Stamina ?? float.PositiveInfinity;
        float drain = stamina?.staminaDrain ?? 0f;
        float best = BestTime(distance, controller.m_RunSpeed, controller.m_WalkSpeed, staminaLeft, drain);
        foreach (var limit in limits)
        {
            if (limit.clock is not { } clock)
                continue;
            if (best <= clock.secondsLeft)
                notes.Add(new SceneError(file, finish.Path, "",
                    $"{distance:0.0} m from the start, {best:0.0} s at best of the {clock.secondsLeft} s on '{clock.SceneObject.Path}'"));
            else
                findings.Add(new SceneError(file, finish.Path, "",
                    $"the finish cannot be reached within the {clock.secondsLeft} s time limit of '{clock.SceneObject.Path}': "
                    + $"the shortest path is {distance:0.0} m, at best {best:0.0} s sprinting at {controller.m_RunSpeed:0.##} m/s "
                    + $"while the stamina lasts, then walking at {controller.m_WalkSpeed:0.##} m/s"));
        }
    }

    static SceneObject? FindPlayer(GameWorld world)
    {
        foreach (var root in world.Scenes.Active.Roots)
            if (FindTagged(root, Tags.Player) is { } found)
                return found;
        return null;
    }

    static SceneObject? FindTagged(SceneObject obj, string tag)
    {
        if (obj.CompareTag(tag) && obj.Find<CharacterMover>() != null)
            return obj;
        foreach (var child in obj.Children)
            if (FindTagged(child, tag) is { } found)
                return found;
        return null;
    }

    static void Collect(SceneObject obj, List<Objective> objectives, HashSet<SceneObject> passable)
    {
        if (Classify(obj) is { } objective)
            objectives.Add(objective);
        if (obj.CompareTag(Tags.Door))
            passable.Add(obj.Parent ?? obj);
        // A board the player pulls away or a body that rolls aside does not stand in the way for good.
        if (obj.CompareTag(Tags.HoldTag) || obj.Find<RigidBody>() is { IsKinematic: false })
            passable.Add(obj);
        if (obj.Find<ObjectSwitch>() is { target: { ActiveSelf: true } target })
            passable.Add(target);
        foreach (var child in obj.Children)
            Collect(child, objectives, passable);
    }

    static bool InAny(SceneObject obj, HashSet<SceneObject> set)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (set.Contains(o))
                return true;
        return false;
    }

    static Objective? Classify(SceneObject obj)
    {
        // A screen widget (the saw's hold button) is pressed on the screen, not walked to.
        if (obj.Find<Engine.UI.UiRect>() != null)
            return null;
        if (obj.Find<Score>() != null || obj.CompareTag(Tags.Score))
            return new Objective(obj, Kind.Collectible, "the collectible");
        if (obj.CompareTag(Tags.Door))
            return new Objective(obj, Kind.Door, "the door");
        if (obj.Find<Tombol>() != null || obj.Find<Gergaji>() != null || obj.Find<Merebus>() != null || obj.Find<MataBatin>() != null)
            return new Objective(obj, Kind.PuzzlePart, "the puzzle part");
        if (obj.CompareTag(Tags.HoldTag))
            return new Objective(obj, Kind.PuzzlePart, "the object to hold");
        if (obj.Find<TriggerHide>() is { } zone && EndsLevel(zone.onInteract))
            return new Objective(obj, Kind.Finish, "the finish zone");
        return null;
    }

    static bool EndsLevel(SceneEvent onEnter)
    {
        foreach (var binding in onEnter.Bindings)
            if (binding.Target is LevelEnding && binding.Operation == nameof(LevelEnding.LevelComplete))
                return true;
        return false;
    }

    // The world box round an objective's colliders, worked out from the transforms: an object switched
    // off at the start (a relic that appears later) has no body in the physics yet.
    static AxisAlignedBox BoundsOf(SceneObject obj)
    {
        var colliders = new List<Collider>();
        obj.FindAllInChildren(colliders, includeInactive: true);
        AxisAlignedBox? box = null;
        foreach (var c in colliders)
        {
            var world = c.Transform.LocalToWorld;
            AxisAlignedBox part;
            if (c is BoxCollider b)
            {
                Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
                for (int corner = 0; corner < 8; corner++)
                {
                    var local = b.Center + 0.5f * b.Size * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                    var p = Vector3.Transform(local, world);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                part = new AxisAlignedBox(min, max);
            }
            else
            {
                var p = Vector3.Transform(Vector3.Zero, world);
                part = new AxisAlignedBox(p, p);
            }
            box = box is { } sum ? sum.Union(part) : part;
        }
        if (box is { } found)
            return found;
        Vector3 at = obj.Transform.Position;
        return new AxisAlignedBox(at, at);
    }

    // Places on the mesh to stand at: for a finish zone, inside its footprint (where the capsule enters
    // it); for anything used by the eye, on rings round the point under it.
    static IEnumerable<NavHit> StandingPlaces(NavMeshQuery navigation, Objective objective, AxisAlignedBox box, CharacterMover? mover)
    {
        if (objective.Kind == Kind.Finish)
        {
            float radius = mover?.Radius ?? 0.3f;
            float height = mover?.Height ?? 2f;
            var grow = new AxisAlignedBox(box.Min - new Vector3(radius, height, radius), box.Max + new Vector3(radius, 0.1f, radius));
            const int gridSteps = 6;
            for (int ix = 0; ix <= gridSteps; ix++)
                for (int iz = 0; iz <= gridSteps; iz++)
                {
                    var p = new Vector3(float.Lerp(box.Min.X, box.Max.X, ix / (float)gridSteps), box.Min.Y, float.Lerp(box.Min.Z, box.Max.Z, iz / (float)gridSteps));
                    if (navigation.SamplePosition(p, StandSample + box.Size.Y, out var hit) && grow.Contains(hit.Position))
                        yield return hit;
                }
            yield break;
        }
        Vector3 centre = box.Center;
        foreach (float r in RingRadii)
        {
            int steps = r == 0f ? 1 : RingSteps;
            for (int i = 0; i < steps; i++)
            {
                float a = i * MathF.Tau / steps;
                var p = new Vector3(centre.X + r * MathF.Cos(a), centre.Y, centre.Z + r * MathF.Sin(a));
                if (navigation.SamplePosition(p, Reach, out var hit))
                    yield return hit;
            }
        }
    }

    // True when the eye sees the objective within reach: the first solid the line meets (past the
    // player's own body) belongs to the objective, or there is none.
    static bool Sees(PhysicsSystem physics, Vector3 eye, Vector3 target, SceneObject objective, SceneObject player, HashSet<SceneObject> passable)
    {
        if (Vector3.Distance(eye, target) > Reach)
            return false;
        Vector3 from = eye;
        for (int tries = 0; tries < 6; tries++)
        {
            if (!physics.LineCast(from, target, out var hit, triggers: TriggerRule.Ignore))
                return true;
            var met = hit.Collider.SceneObject;
            // Met at the target itself: a part without a collider of its own, standing on a surface.
            if (Within(met, objective) || Vector3.Distance(hit.Point, target) < NearTarget)
                return true;
            if (!Within(met, player) && !InAny(met, passable))
                return false;
            from = hit.Point + Vector3.Normalize(target - from) * 0.02f;
        }
        return false;
    }

    static bool Within(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor)
                return true;
        return false;
    }

    // The first solid a door's leaf meets on its swing, from shut to the widest angle its animation turns
    // its hinge to (about the hinge's own vertical axis), in steps of at most 10 degrees. Only the outer
    // part of the leaf is probed, clear of the frame it hangs in.
    static (float Angle, Collider Solid)? BlockedSwing(PhysicsSystem physics, SceneObject door, SceneObject player, HashSet<SceneObject> passable)
    {
        if (door.Find<StateAnimator>()?.Controller is not { } controller)
            return null;
        var rest = door.Transform.LocalEulerAngles;
        float open = rest.Y;
        foreach (var state in controller.States)
            foreach (var track in state.Tracks)
                if (track.Path.Length == 0 && track.Rotation?.Y is { } curve)
                    foreach (var key in curve.Keys)
                        if (MathF.Abs(key.Value - rest.Y) > MathF.Abs(open - rest.Y))
                            open = key.Value;
        if (open == rest.Y)
            return null;
        var leaves = new List<BoxCollider>();
        door.FindAllInChildren(leaves, includeInactive: true);
        leaves.RemoveAll(c => c.SceneObject != door || c.IsTrigger);
        if (leaves.Count == 0)
            return null;
        var parent = door.Parent?.Transform.LocalToWorld ?? Matrix4x4.Identity;
        var found = new List<Collider>();
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(open - rest.Y) / 10f));
        for (int step = 1; step <= steps; step++)
        {
            float angle = rest.Y + (open - rest.Y) * step / steps;
            var pose = Matrix4x4.CreateScale(door.Transform.LocalScale)
                * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(new Vector3(rest.X, angle, rest.Z)))
                * Matrix4x4.CreateTranslation(door.Transform.LocalPosition) * parent;
            foreach (var leaf in leaves)
                foreach (float along in SwingProbesAlong)
                    foreach (float up in SwingProbesUp)
                    {
                        var local = leaf.Center + leaf.Size * new Vector3(along - 0.5f, up - 0.5f, 0f);
                        physics.SphereOverlap(Vector3.Transform(local, pose), SwingProbe, found, triggers: TriggerRule.Ignore);
                        foreach (var c in found)
                            if (!Within(c.SceneObject, door.Parent ?? door) && !Within(c.SceneObject, player) && !InAny(c.SceneObject, passable))
                                return (MathF.Abs(angle - rest.Y), c);
                    }
        }
        return null;
    }

    // A solid collider other than the objective's own (and its parents') that holds the point.
    static Collider? SolidAt(PhysicsSystem physics, SceneObject objective, Vector3 point)
    {
        var found = new List<Collider>();
        physics.SphereOverlap(point, 0.01f, found, triggers: TriggerRule.Ignore);
        foreach (var c in found)
            if (!Within(c.SceneObject, objective) && !Within(objective, c.SceneObject))
                return c;
        return null;
    }

    // A solid the player's standing capsule overlaps, a little shrunk so that the floor he stands on does not count.
    static Collider? SolidAround(PhysicsSystem physics, SceneObject player, CharacterMover mover)
    {
        var found = new List<Collider>();
        float radius = MathF.Max(0.01f, mover.Radius - Skin);
        Vector3 centre = Vector3.Transform(mover.Center, player.Transform.LocalToWorld);
        float half = MathF.Max(0f, mover.Height * 0.5f - mover.Radius);
        int steps = Math.Max(1, (int)MathF.Ceiling(2f * half / radius));
        for (int i = 0; i <= steps; i++)
        {
            var p = centre + new Vector3(0f, -half + 2f * half * i / steps, 0f);
            physics.SphereOverlap(p, radius, found, triggers: TriggerRule.Ignore);
            foreach (var c in found)
                if (!Within(c.SceneObject, player))
                    return c;
        }
        return null;
    }

    static bool[] Flood(NavMesh mesh, int from)
    {
        var seen = new bool[mesh.PolygonCount];
        var open = new Stack<int>();
        seen[from] = true;
        open.Push(from);
        while (open.Count > 0)
        {
            int p = open.Pop();
            foreach (int n in mesh.GetNeighbours(p))
                if (n >= 0 && !seen[n])
                {
                    seen[n] = true;
                    open.Push(n);
                }
        }
        return seen;
    }
}
