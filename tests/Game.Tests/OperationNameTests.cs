/*
 * Guards the names that the compiler cannot check. One test scans the source text for delayed
 * calls with a quoted name and looks the name up by reflection; the other walks the animators of a
 * running game and looks up the events of their clips. Both use HasOp as the rule for what counts
 * as a receiver, and both collect all misses before failing, so one run lists everything there is
 * to mend.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// Operations called by name (delayed calls, animation events) must exist on the component that receives them:
/// a rename that misses a name would otherwise only log a warning and silently drop the call.
/// </summary>
public class OperationNameTests
{
    /// <summary>
    /// The lookbehind skips calls made on another object: Invoke("Foo") matches,
    /// other.Invoke("Foo") and other?.Invoke("Foo") do not, because the text does not tell the
    /// other object's type. Calls using nameof have no quote and are left to the compiler.
    /// </summary>
    static readonly Regex NamedCall = new(@"(?<![\w.?])(Invoke|InvokeRepeating|CancelInvoke|IsInvoking)\(\s*""(\w+)""", RegexOptions.Compiled);
    static readonly Regex ClassDecl = new(@"\bclass\s+(\w+)", RegexOptions.Compiled);

    /// <summary>
    /// Climbs from the test binaries to the first folder holding the solution file. It throws when
    /// there is none, since scanning no files would let the test pass without checking anything.
    /// </summary>
    static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dashling.slnx"))) return Path.Combine(dir.FullName, "src");
        throw new InvalidOperationException("source tree not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Delayed_calls_left_as_strings_name_an_operation_of_their_own_component()
    {
        // Source text gives only a class's simple name, so types are grouped by it. Where several
        // share a name, one with the operation is enough.
        var types = new[] { typeof(Modules).Assembly, typeof(Component).Assembly }
            .SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t))
            .GroupBy(t => t.Name).ToDictionary(g => g.Key, g => g.ToList());
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (Match m in NamedCall.Matches(text))
            {
                // the call belongs to the nearest class declared above it
                var owner = ClassDecl.Matches(text[..m.Index]).LastOrDefault()?.Groups[1].Value;
                int line = text[..m.Index].Count(c => c == '\n') + 1;
                string where = $"{Path.GetFileName(file)}:{line} {m.Groups[1].Value}(\"{m.Groups[2].Value}\")";
                // A call whose class is not a component is reported too, because there is nothing
                // to look the name up on.
                if (owner == null || !types.TryGetValue(owner, out var candidates)) { missing.Add(where + " outside a component"); continue; }
                // A delayed call passes no argument, so only methods without parameters count.
                if (!candidates.Any(t => HasOp(t, m.Groups[2].Value, false))) missing.Add($"{where}: no such operation on {owner}");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_animation_event_has_a_receiver_on_its_object()
    {
        var h = new GameHarness();
        // The same object is met at several of the three moments; the set drops the repeats and
        // keeps the report in a steady order.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        // Events are checked on the first frame, at the menu and a second into a run, because
        // objects made later are not there at the first look.
        h.Frames(1);
        CheckEvents(h.World, missing);
        h.BootToMenu();
        CheckEvents(h.World, missing);
        h.StartRun().Wait(1f);
        CheckEvents(h.World, missing);
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>An instance method of the type or a base with that name, returning nothing, taking the argument or none.</summary>
    static bool HasOp(Type t, string name, bool withArgument) =>
        t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Concat(BaseTypes(t).SelectMany(b => b.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)))
            .Any(m => m.Name == name && m.ReturnType == typeof(void) && m.GetParameters().Length == (withArgument ? 1 : 0));

    /// <summary>
    /// Reflection does not return a base class's private methods for a derived type, so HasOp asks
    /// every base for the methods it declares itself.
    /// </summary>
    static IEnumerable<Type> BaseTypes(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType) yield return b;
    }

    static void CheckEvents(World world, SortedSet<string> missing)
    {
        var animators = new List<Animator>();
        // Inactive objects are included, so closed dialogs are checked without being opened.
        foreach (var root in world.Roots) root.GetComponentsInChildren(animators, includeInactive: true);
        foreach (var anim in animators)
        {
            // Receivers are looked for on the animator's own object; a matching method on a parent
            // or child does not count.
            var comps = anim.Object.Components;
            foreach (var state in anim.States)
            foreach (var ev in state.Clip.Events)
            {
                // An event with an argument may be received by a method taking one parameter or
                // none; an event without one needs a method with none.
                bool heard = comps.Any(c => HasOp(c.GetType(), ev.Operation, ev.Argument != null) || HasOp(c.GetType(), ev.Operation, false));
                if (!heard) missing.Add($"'{anim.Object.Name}' clip '{state.Clip.Name}': event '{ev.Operation}' has no receiver");
            }
        }
    }
}
