using System.Xml.Linq;

namespace Trakka.Tests.Architecture;

/// <summary>
/// The floors of the game, read from the built assemblies: what each assembly and each folder must
/// never name. A folder names only folders on the floors below its own (never one beside it), and
/// the engine libraries stay inside the platform folders that wrap them. docs/architecture.md draws
/// the same floors.
/// </summary>
public sealed class LayerTests
{
    // The built assemblies beside the tests ("Trakka" is the executable, namespace Trakka.Desktop).
    static readonly string[] assemblies = ["Trakka.Records", "Trakka.Platform", "Trakka.Game", "Trakka.Content", "Trakka", "Trakka.ConfigServer"];

    // Each assembly's folders from the ground up. Folders on one floor do not know each other.
    static readonly string[][] platformFloors =
    [
        ["Foundation"],
        ["Mathematics", "Input"],
        ["Core"],
        ["Services"],
        ["Animation", "Audio", "Physics", "Rendering"],
        ["UI"],
        ["Kits", "Rewards"],
        ["Prompts"],
        ["Window"],
    ];

    static readonly string[][] gameFloors =
    [
        ["Shared"],
        ["Core"],
        ["Analytics", "Consent"],
        ["Ads", "Vehicles"],
        ["Race"],
        ["Career"],
        ["Garage"],
    ];

    // Showcases and TestTracks sit above everything the game ships: only the command line (a
    // showcase scene asked for, the bench and trials) and the tests reach them. The root folder
    // (GameContent, the scene list) is the assembly's own row.
    static readonly string[][] contentFloors =
    [
        ["Audio", "Branding", "Scenery"],
        ["Visuals"],
        ["Tracks", "Vehicles"],
        ["Race"],
        ["Career"],
        ["Boot", "Menu", "Settings"],
        ["Scenes"],
        ["Showcases", "TestTracks"],
    ];

    // Folders whose subfolders share their namespace: the subfolders are floors too, told apart by
    // the source files each type is built from (the debug files beside the assemblies). "" is the
    // folder's own files, the floor under its subfolders.
    static readonly (string Project, string Folder, string[][] Floors)[] subfolderFloors =
    [
        ("Trakka.Game", "vehicles",
        [
            [""],
            ["effects", "sound"],
            ["controllers"],
            ["ai", "cameras", "ik"],
            ["input"],
        ]),
    ];

    const string Raylib = "Raylib-cs";
    const string Jitter = "Jitter2";

    // Assembly rows: the project references point down Desktop → Content → Game → Platform, the
    // game and the configuration server share the records beside the platform, and only the
    // platform names the engine libraries (the build already refuses it: they are compile-private).
    static readonly (string Scope, string[] Never)[] assemblyRules =
    [
        ("Trakka.Records", [Raylib, Jitter, "Trakka.Platform", "Trakka.Game", "Trakka.Content", "Trakka.Desktop", "Trakka.ConfigServer"]),
        ("Trakka.Platform", ["Trakka.Records", "Trakka.Game", "Trakka.Content", "Trakka.Desktop", "Trakka.ConfigServer"]),
        ("Trakka.Game", [Raylib, Jitter, "Trakka.Content", "Trakka.Desktop", "Trakka.ConfigServer"]),
        ("Trakka.Content", [Raylib, Jitter, "Trakka.Desktop", "Trakka.ConfigServer"]),
        ("Trakka.Desktop", [Raylib, Jitter, "Trakka.ConfigServer"]),
        // The configuration server shares the records and their reader with the game, not the engine.
        ("Trakka.ConfigServer", [Raylib, Jitter, "Trakka.Desktop", "Trakka.Content", "Trakka.Game", "Trakka.Platform"]),
    ];

    // Every project and everything it builds on, through its project references (the folder names
    // under src/): the configuration server stands on the records alone, so it ships neither the
    // game nor the engine.
    static readonly (string Project, string[] StandsOn)[] projectFloors =
    [
        ("Trakka.Records", []),
        ("Trakka.Platform", []),
        ("Trakka.Game", ["Trakka.Platform", "Trakka.Records"]),
        ("Trakka.Content", ["Trakka.Game", "Trakka.Platform", "Trakka.Records"]),
        ("Trakka.Desktop", ["Trakka.Content", "Trakka.Game", "Trakka.Platform", "Trakka.Records"]),
        ("Trakka.ConfigServer", ["Trakka.Records"]),
    ];

    // Inside the platform, each engine library belongs to the folders that wrap it.
    static readonly (string Library, string[] Wrappers)[] libraryHomes =
    [
        (Raylib, ["Audio", "Rendering", "Window"]),
        (Jitter, ["Physics"]),
    ];

    /// <summary>
    /// The back-arrows still in the code: a type (nested and compiler-made types count as their
    /// outermost type) and the floor it must not name. Each one goes when the code is reworked; the
    /// test fails on any back-arrow missing here, and on one listed here that is gone, so this list
    /// only ever shrinks.
    /// </summary>
    static readonly (string Type, string Never)[] knownBackArrows =
    [
        // Game: the start-up, loading and menu screens drive the ad mediation from core.
        ("Trakka.Game.Core.GameManager", "Trakka.Game.Ads"),
        ("Trakka.Game.Core.Loom_Initializer", "Trakka.Game.Ads"),
        ("Trakka.Game.Core.Loom_LoadingScreen", "Trakka.Game.Ads"),
        ("Trakka.Game.Core.Loom_MainMenu", "Trakka.Game.Ads"),
    ];

    static readonly Lazy<TypeReferences[]> read = new(() =>
        [.. assemblies.Select(name => TypeReferences.Read(Path.Combine(AppContext.BaseDirectory, name + ".dll")))]);

    static IEnumerable<(string Scope, string[] Never)> Rules()
    {
        foreach (var rule in assemblyRules)
            yield return rule;
        foreach (var rule in FloorRules("Trakka.Platform", platformFloors))
        {
            var scope = rule.Scope[("Trakka.Platform.".Length)..];
            string[] libraries = [.. libraryHomes.Where(home => !home.Wrappers.Contains(scope)).Select(home => home.Library)];
            yield return (rule.Scope, [.. libraries, .. rule.Never]);
        }
        foreach (var rule in FloorRules("Trakka.Game", gameFloors))
            yield return rule;
        foreach (var rule in FloorRules("Trakka.Content", contentFloors))
            yield return rule;
    }

    static IEnumerable<(string Scope, string[] Never)> FloorRules(string root, string[][] floors)
    {
        for (var floor = 0; floor < floors.Length; floor++)
        {
            foreach (var folder in floors[floor])
            {
                string[] never = [.. floors.Skip(floor).SelectMany(f => f).Where(f => f != folder).Select(f => root + "." + f)];
                yield return (root + "." + folder, never);
            }
        }
    }

    /// <summary>True when <paramref name="type"/> belongs to the assembly or folder <paramref name="scope"/>.</summary>
    static bool In(TypeName type, string scope) =>
        type.Assembly == scope
        || type.Namespace == scope
        || type.Namespace.StartsWith(scope + ".", StringComparison.Ordinal);

    /// <summary>Every type in <paramref name="scope"/> that names something in <paramref name="never"/>, with what it names.</summary>
    static Dictionary<(string Type, string Never), SortedSet<string>> BackArrows(string scope, string[] never)
    {
        var found = new Dictionary<(string, string), SortedSet<string>>();
        foreach (var assembly in read.Value)
        {
            foreach (var (type, references) in assembly.ByType)
            {
                if (!In(type, scope))
                    continue;
                foreach (var reference in references)
                {
                    foreach (var floor in never)
                    {
                        if (!In(reference, floor))
                            continue;
                        var key = (type.FullName, floor);
                        if (!found.TryGetValue(key, out var named))
                            found[key] = named = [];
                        named.Add(reference.FullName);
                    }
                }
            }
        }
        return found;
    }

    public static TheoryData<string> Scopes => [.. Rules().Select(rule => rule.Scope)];

    [Theory]
    [MemberData(nameof(Scopes))]
    public void A_layer_names_nothing_above_or_beside_it(string scope)
    {
        var never = Rules().Single(rule => rule.Scope == scope).Never;
        var found = BackArrows(scope, never);
        var known = knownBackArrows.Where(arrow => never.Contains(arrow.Never) && In(TypeFrom(arrow.Type), scope)).ToHashSet();

        var problems = new List<string>();
        foreach (var (arrow, named) in found.OrderBy(pair => pair.Key.Type, StringComparer.Ordinal))
        {
            if (!known.Contains(arrow))
                problems.Add($"{arrow.Type} names {arrow.Never}: {string.Join(", ", named)}");
        }
        foreach (var arrow in known)
        {
            if (!found.ContainsKey(arrow))
                problems.Add($"{arrow.Type} no longer names {arrow.Never}: take it off the list of known back-arrows");
        }
        Assert.True(problems.Count == 0, $"{scope} must never name {string.Join(", ", never)}:\n" + string.Join("\n", problems));
    }

    public static TheoryData<string> Projects => [.. projectFloors.Select(floor => floor.Project)];

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_project_builds_only_on_the_projects_below_it(string project)
    {
        var expected = projectFloors.Single(floor => floor.Project == project).StandsOn.Order(StringComparer.Ordinal);
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        var next = new Queue<string>([project]);
        while (next.TryDequeue(out var current))
        {
            var file = XDocument.Load(Path.Combine(SourceTree(), "src", current, current + ".csproj"));
            foreach (var reference in file.Descendants("ProjectReference"))
            {
                var name = Path.GetFileNameWithoutExtension(reference.Attribute("Include")!.Value.Replace('\\', '/'));
                if (seen.Add(name))
                    next.Enqueue(name);
            }
            // The engine libraries are the platform's packages alone.
            if (current != "Trakka.Platform")
                Assert.DoesNotContain(file.Descendants("PackageReference"), package => package.Attribute("Include")!.Value is Raylib or Jitter);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Every_project_stands_on_a_floor()
    {
        var projects = Directory.GetFiles(Path.Combine(SourceTree(), "src"), "*.csproj", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension)
            .Order(StringComparer.Ordinal);
        Assert.Equal(projectFloors.Select(floor => floor.Project).Order(StringComparer.Ordinal), projects);
    }

    static string SourceTree()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Trakka.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("The source tree (Trakka.slnx) is not above the test binaries.");
    }

    public static TheoryData<string, string, string> SubfolderScopes()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (project, folder, floors) in subfolderFloors)
            foreach (var sub in floors.SelectMany(floor => floor))
                data.Add(project, folder, sub);
        return data;
    }

    [Theory]
    [MemberData(nameof(SubfolderScopes))]
    public void A_subfolder_names_nothing_above_or_beside_it(string project, string folder, string subfolder)
    {
        var floors = subfolderFloors.Single(rule => rule.Project == project && rule.Folder == folder).Floors;
        var floor = Array.FindIndex(floors, f => f.Contains(subfolder));
        var never = floors.Skip(floor).SelectMany(f => f).Where(f => f != subfolder).ToHashSet();
        var assembly = read.Value.Single(a => a.AssemblyName == project);
        var places = PlacesIn(assembly, project, folder);

        var problems = new List<string>();
        foreach (var (type, here) in places.Where(pair => pair.Value.Contains(subfolder)).OrderBy(pair => pair.Key.FullName, StringComparer.Ordinal))
        {
            foreach (var named in assembly.ByType[type].Where(places.ContainsKey).OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                foreach (var there in places[named].Where(never.Contains))
                    problems.Add($"{type.FullName} ({folder}/{subfolder}) names {named.FullName} ({folder}/{there})");
            }
        }
        Assert.True(problems.Count == 0, $"{project}/{folder}/{subfolder} must never name {string.Join(", ", never.Select(f => folder + "/" + f))}:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_subfolder_stands_on_a_floor()
    {
        foreach (var (project, folder, floors) in subfolderFloors)
        {
            var assembly = read.Value.Single(a => a.AssemblyName == project);
            var found = PlacesIn(assembly, project, folder);
            Assert.NotEmpty(found);
            var loose = found.Values.SelectMany(subs => subs).Distinct().Where(sub => !floors.Any(f => f.Contains(sub))).ToList();
            Assert.True(loose.Count == 0, $"Subfolders of {project}/{folder} on no floor: " + string.Join(", ", loose));
        }
    }

    /// <summary>Each type built from files in <paramref name="folder"/> of <paramref name="project"/>, with the subfolders ("" for the folder's own files) its files are in.</summary>
    static Dictionary<TypeName, HashSet<string>> PlacesIn(TypeReferences assembly, string project, string folder)
    {
        var marker = "/src/" + project + "/" + folder + "/";
        var places = new Dictionary<TypeName, HashSet<string>>();
        foreach (var (type, files) in assembly.SourceFiles)
        {
            foreach (var file in files)
            {
                var at = file.IndexOf(marker, StringComparison.Ordinal);
                if (at < 0)
                    continue;
                var rest = file[(at + marker.Length)..];
                var slash = rest.IndexOf('/', StringComparison.Ordinal);
                if (!places.TryGetValue(type, out var subs))
                    places[type] = subs = [];
                subs.Add(slash < 0 ? "" : rest[..slash]);
            }
        }
        return places;
    }

    [Fact]
    public void Every_known_back_arrow_is_checked_by_a_rule()
    {
        var rules = Rules().ToList();
        var unguarded = knownBackArrows
            .Where(arrow => !rules.Any(rule => In(TypeFrom(arrow.Type), rule.Scope) && rule.Never.Contains(arrow.Never)))
            .Select(arrow => $"{arrow.Type} → {arrow.Never}")
            .ToList();
        Assert.True(unguarded.Count == 0, "Known back-arrows no rule forbids:\n" + string.Join("\n", unguarded));
        Assert.Equal(knownBackArrows.Length, knownBackArrows.Distinct().Count());
    }

    [Theory]
    [InlineData("Trakka.Platform")]
    [InlineData("Trakka.Game")]
    [InlineData("Trakka.Content")]
    public void Every_folder_stands_on_a_floor(string assembly)
    {
        // A folder on no floor would escape every rule: a new one is given its floor above.
        var scopes = Rules().Select(rule => rule.Scope).Where(scope => scope != assembly).ToList();
        var loose = read.Value.Single(a => a.AssemblyName == assembly).ByType.Keys
            .Where(type => type.Namespace.StartsWith(assembly + ".", StringComparison.Ordinal) && !scopes.Any(scope => In(type, scope)))
            .Select(type => type.Namespace)
            .Distinct()
            .ToList();
        Assert.True(loose.Count == 0, "Folders on no floor: " + string.Join(", ", loose));
    }

    // A listed type's folder is its namespace: everything before its last dot.
    static TypeName TypeFrom(string fullName)
    {
        var dot = fullName.LastIndexOf('.');
        return new TypeName("", fullName[..dot], fullName[(dot + 1)..]);
    }
}
