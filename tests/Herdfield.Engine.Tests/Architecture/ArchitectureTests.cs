/*
 * Holds the engine assembly to the layering that docs/ARCHITECTURE.md draws. The document's folder
 * table is parsed into a FloorPlan and the built assembly is read into a TypeGraph, once each, and
 * the tests share both through static fields. One test runs the real references through the plan,
 * while others check known references and feed in invented ones to show that the check can fail.
 * The last two compare the table and the namespaces with the folders on disk, so the test binaries
 * must sit somewhere below the repository root.
 */
using System.Text.RegularExpressions;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Architecture;

public class ArchitectureTests
{
    /// <summary>
    /// Static fields initialise in textual order, and Plan reads a file under Root, so Root has to
    /// stay first.
    /// </summary>
    private static readonly string Root = FindRoot();
    private static readonly FloorPlan Plan = FloorPlan.Parse(File.ReadAllText(Path.Combine(Root, "docs", "ARCHITECTURE.md")));
    private static readonly TypeGraph Engine = TypeGraph.Read(typeof(GameRuntime).Assembly.Location);

    private static string FindRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file, so the
        // depth of the output folder doesn't matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Herdfield.slnx"))) return d.FullName;
        throw new InvalidOperationException("no Herdfield.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void No_engine_type_refers_to_a_folder_on_its_floor_or_above()
    {
        var found = Plan.Violations(Engine.References, Engine.NamespaceOf);
        Assert.True(found.Count == 0, "upward arrows:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_checker_sees_the_references_that_matter()
    {
        // A field type, a base type and a call in a method body: each is an arrow the floors must see.
        Assert.Contains(("Herdfield.Engine.Physics.PhysicsWorld", "Herdfield.Engine.Objects.SceneObject"), Engine.References);
        Assert.Contains(("Herdfield.Engine.Rendering.MeshRenderer", "Herdfield.Engine.Rendering.Renderer"), Engine.References);
        Assert.Contains(("Herdfield.Engine.Hosting.ScriptPlayer", "Herdfield.Engine.UI.UISystem"), Engine.References);
    }

    [Theory]
    [InlineData("Herdfield.Engine.Objects", "Herdfield.Engine.Rendering", true)]   // the core reaching a system
    [InlineData("Herdfield.Engine.Physics", "Herdfield.Engine.Rendering", true)]   // one system reaching another
    [InlineData("Herdfield.Engine.UI", "Herdfield.Engine.Hosting", true)]
    [InlineData("Herdfield.Engine", "Herdfield.Engine.Timing", true)]
    [InlineData("Herdfield.Engine.Objects", "Herdfield.Engine.Timing", false)]    // the core's folders share a floor
    [InlineData("Herdfield.Engine.UI", "Herdfield.Engine.Input", false)]
    [InlineData("Herdfield.Engine.Hosting", "Herdfield.Engine.UI", false)]
    [InlineData("Herdfield.Engine.Rendering", "Herdfield.Engine", false)]
    public void An_injected_reference_fails_exactly_when_it_runs_upward(string fromNs, string toNs, bool fails)
    {
        // Copies the real map, so the two injected types exist only for this case and the shared
        // graph stays unchanged.
        var namespaces = new Dictionary<string, string>(Engine.NamespaceOf)
        {
            ["Injected.From"] = fromNs,
            ["Injected.To"] = toNs,
        };
        // The injected arrow rides along with a real, allowed one.
        var references = new[] { ("Herdfield.Engine.Physics.PhysicsWorld", "Herdfield.Engine.Objects.SceneObject"), ("Injected.From", "Injected.To") };

        var found = Plan.Violations(references, namespaces);

        // A violation line goes on with folders and floors after the type names. The first 28
        // characters are exactly "Injected.From -> Injected.To" (13 + 4 + 11).
        if (fails) Assert.Equal("Injected.From -> Injected.To", Assert.Single(found)[..28]);
        else Assert.Empty(found);
    }

    [Fact]
    public void A_folder_the_table_does_not_list_fails()
    {
        var namespaces = new Dictionary<string, string> { ["A"] = "Herdfield.Engine.Physics", ["B"] = "Herdfield.Engine.Network" };
        var found = Plan.Violations(new[] { ("A", "B") }, namespaces);
        Assert.Equal(["B: folder 'Network' has no floor"], found);
    }

    [Fact]
    public void The_folder_table_lists_every_engine_folder_and_only_folders_that_exist()
    {
        var engine = Path.Combine(Root, "src", "Herdfield.Engine");
        var onDisk = Directory.GetDirectories(engine)
            .Select(d => Path.GetFileName(d))
            .OfType<string>()
            .Where(n => n is not ("bin" or "obj"))
            .Order(StringComparer.Ordinal)
            .ToList();
        // The empty key stands for the root namespace, which has no subfolder to match. Both lists
        // are sorted ordinally because the comparison goes by position.
        var listed = Plan.Floors.Keys.Where(k => k.Length > 0).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(onDisk, listed);
        Assert.All(Plan.Listed, folder => Assert.True(Directory.Exists(Path.Combine(Root, folder)), $"{folder} is listed but does not exist"));
    }

    [Fact]
    public void Every_engine_type_is_declared_in_the_folder_its_namespace_names()
    {
        // Joined source text of each folder, kept so that a folder's files are read once and not
        // once per type.
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        var misplaced = new List<string>();
        foreach (var (type, ns) in Engine.NamespaceOf)
        {
            var folder = FloorPlan.FolderOf(ns);
            var name = type[(type.LastIndexOf('.') + 1)..];
            // C# source can't declare a name holding '<' or '$', so there is no declaration to
            // look for.
            if (folder == null || name.Contains('<') || name.Contains('$')) continue;
            // Metadata adds the number of type parameters to a generic type's name: "Pool`1" is
            // searched for as "Pool".
            int tick = name.IndexOf('`');
            if (tick >= 0) name = name[..tick];
            if (!sources.TryGetValue(folder, out var text))
            {
                var dir = Path.Combine(Root, "src", "Herdfield.Engine", folder);
                sources[folder] = text = string.Concat(Directory.GetFiles(dir, "*.cs").Select(File.ReadAllText));
            }
            // A delegate has its return type between the keyword and the name, hence the extra \S+
            // in that branch.
            if (!Regex.IsMatch(text, $@"\b(class|struct|interface|enum|record|delegate\s+\S+)\s+{name}\b"))
                misplaced.Add($"{type} is not declared in src/Herdfield.Engine/{folder}");
        }
        Assert.True(misplaced.Count == 0, string.Join("\n", misplaced));
    }
}
