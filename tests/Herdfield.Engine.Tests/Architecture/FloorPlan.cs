using System.Text.RegularExpressions;

namespace Herdfield.Engine.Tests.Architecture;

/// <summary>
/// The engine's floors as docs/ARCHITECTURE.md's folder table gives them: a folder uses only the
/// floors below its own, and the core's folders (floor 1) also use each other.
/// </summary>
public sealed partial class FloorPlan
{
    public const string EnginePrefix = "src/Herdfield.Engine";
    private const int Core = 1;

    private FloorPlan(Dictionary<string, int> floors, List<string> listed)
    {
        Floors = floors;
        Listed = listed;
    }

    /// <summary>Floor of each engine folder ("" for the engine's root namespace).</summary>
    public IReadOnlyDictionary<string, int> Floors { get; }

    /// <summary>Every folder the table lists, engine or not, as written (repository-relative).</summary>
    public IReadOnlyList<string> Listed { get; }

    public static FloorPlan Parse(string markdown)
    {
        var floors = new Dictionary<string, int>(StringComparer.Ordinal);
        var listed = new List<string>();
        foreach (Match m in Row().Matches(markdown))
        {
            var folder = m.Groups["folder"].Value.TrimEnd('/');
            listed.Add(folder);
            var floor = m.Groups["floor"].Value.Trim();
            if (folder == EnginePrefix) floors[""] = int.Parse(floor.AsSpan(0, 1), provider: null);
            else if (folder.StartsWith(EnginePrefix + "/", StringComparison.Ordinal))
                floors[folder[(EnginePrefix.Length + 1)..]] = int.Parse(floor.AsSpan(0, 1), provider: null);
        }
        return new FloorPlan(floors, listed);
    }

    /// <summary>The engine folder of a namespace, or null for one outside the engine.</summary>
    public static string? FolderOf(string ns)
    {
        const string root = "Herdfield.Engine";
        if (ns == root) return "";
        return ns.StartsWith(root + ".", StringComparison.Ordinal) ? ns[(root.Length + 1)..].Replace('.', '/') : null;
    }

    public bool Allows(string from, string to)
    {
        if (from == to) return true;
        int a = Floors[from], b = Floors[to];
        return b < a || (a == Core && b == Core);
    }

    /// <summary>Every reference between types whose folders this plan forbids, as "From -> To" lines; a folder missing from the plan is an error too.</summary>
    public List<string> Violations(IEnumerable<(string From, string To)> references, IReadOnlyDictionary<string, string> namespaceOf)
    {
        var found = new List<string>();
        foreach (var (from, to) in references)
        {
            var a = FolderOf(namespaceOf[from]);
            var b = FolderOf(namespaceOf[to]);
            if (a == null || b == null) continue;
            if (!Floors.ContainsKey(a)) { found.Add($"{from}: folder '{a}' has no floor"); continue; }
            if (!Floors.ContainsKey(b)) { found.Add($"{to}: folder '{b}' has no floor"); continue; }
            if (!Allows(a, b)) found.Add($"{from} -> {to} ({a} {Floors[a]} uses {b} {Floors[b]})");
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    [GeneratedRegex(@"^\|\s*`(?<folder>[^`]+)`\s*\|\s*(?<floor>[^|]*)\|", RegexOptions.Multiline)]
    private static partial Regex Row();
}
