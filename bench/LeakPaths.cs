/*
 * Searches breadth first from static fields, carrying the path walked so far, so a printed path is
 * a shortest one among the links followed. Stack variables and statics of other assemblies are not
 * starting points. A destroyed object is reported but not entered, so whatever hangs only from it
 * stays unlisted.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Pebblix.Engine.Scenes;

namespace Pebblix.Bench;

/// <summary>
/// Walks everything reachable from the static fields of the game's assemblies and of the physics engine,
/// and prints the path to each destroyed scene object or component found: what keeps a gone level alive.
/// </summary>
static class LeakPaths
{
    public static void Report()
    {
        // Compares by identity, so equal but distinct objects are each visited; adding on enqueue
        // also stops reference cycles.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object obj, string path, int depth)>();
        var asms = AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name.StartsWith("Pebblix") || a.GetName().Name.StartsWith("Aether")).ToList();
        foreach (var a in asms)
            foreach (var t in a.GetTypes())
            {
                // Static fields of an open generic type cannot be read without its type arguments.
                if (t.IsGenericTypeDefinition) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.FieldType.IsPrimitive || f.IsLiteral) continue;
                    object v; try { v = f.GetValue(null); } catch { continue; }
                    if (v != null && seen.Add(v)) queue.Enqueue((v, t.Name + "." + f.Name, 0));
                }
            }
        int found = 0;
        var reported = new HashSet<string>();
        // Stops after 40 printed lines, not 40 dead objects.
        while (queue.Count > 0 && found < 40)
        {
            var (o, path, depth) = queue.Dequeue();
            if (o is Component c && c.IsDestroyed)
            {
                // Paths sharing their first 160 characters print once, so one leaking collection
                // deep down does not flood the output.
                var key = path.Length > 160 ? path[..160] : path;
                if (reported.Add(key)) { Console.WriteLine("DEAD " + c.GetType().Name + " via " + path); found++; }
                continue;
            }
            if (o is SceneObject so && so.IsDestroyed) { var key = path.Length > 160 ? path[..160] : path; if (reported.Add(key)) { Console.WriteLine("DEAD SceneObject " + so.Name + " via " + path); found++; } continue; }
            // Objects at depth 41 are still checked above, but not expanded.
            if (depth > 40) continue;
            var type = o.GetType();
            if (type == typeof(string) || type.IsPrimitive || type.IsPointer) continue;
            if (o is Array arr)
            {
                if (type.GetElementType().IsPrimitive) continue;
                int i = 0;
                // Nulls advance i too, so the printed index is the element's real position.
                foreach (var e in arr) { if (e != null && !e.GetType().IsPrimitive && seen.Add(e)) queue.Enqueue((e, path + "[" + i + "]", depth + 1)); i++; if (i > 100000) break; }
                continue;
            }
            if (o is Delegate d)
            {
                // Static methods have no target and hold nothing alive.
                foreach (var inv in d.GetInvocationList()) if (inv.Target != null && seen.Add(inv.Target)) queue.Enqueue((inv.Target, path + "->target(" + inv.Method.Name + ")", depth + 1));
                continue;
            }
            // Reflection omits a base class's private fields, so each level is read separately.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer || f.FieldType.IsByRefLike) continue;
                    object v; try { v = f.GetValue(o); } catch { continue; }
                    if (v != null && !v.GetType().IsPrimitive && seen.Add(v)) queue.Enqueue((v, path + "." + f.Name, depth + 1));
                }
        }
        Console.WriteLine($"walked {seen.Count} objects");
    }
}
