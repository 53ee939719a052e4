/*
 * Guards two rules of the source tree by inspecting the built assemblies and the files on disk.
 * ArchitectureTests follows assembly references from the engine and the game and fails if Raylib
 * can be reached. LayoutTests finds the repository root, walks each project folder and compares
 * every declared namespace it finds with the one expected for that folder. Neither runs any game
 * code, but the layout check needs the source tree around the test binaries.
 */
namespace Coachline.App.Tests;

/// <summary>Only the desktop backend may see Raylib: the engine and the game run headless and in tests.</summary>
public class ArchitectureTests
{
    private const string Raylib = "Raylib-cs";

    // Our own assemblies reachable from the given one, following references (the desktop backend is where Raylib belongs).
    private static List<AssemblyName> ReferencesReachableFrom(Assembly start)
    {
        // Names already met, beginning with the start itself. A name is handled only the first
        // time it is added, so circular references cannot keep the loop going.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { start.GetName().Name };
        var found = new List<AssemblyName>();
        var todo = new Queue<Assembly>();
        todo.Enqueue(start);
        while (todo.Count > 0)
        {
            foreach (var name in todo.Dequeue().GetReferencedAssemblies())
            {
                if (!seen.Add(name.Name)) continue;
                found.Add(name);
                // Foreign assemblies are recorded but not opened, so their own references are not
                // searched. Coachline.Desktop is treated the same way, as following it would lead
                // to Raylib by design.
                if (name.Name.StartsWith("Coachline.", StringComparison.Ordinal) && name.Name != "Coachline.Desktop")
                    todo.Enqueue(Assembly.Load(name));
            }
        }
        return found;
    }

    public static TheoryData<string, Assembly> Headless() => new()
    {
        { "engine", typeof(Coachline.Engine.Runtime).Assembly },
        { "game", typeof(Coachline.Game.State.MyStaticMannager).Assembly },
    };

    [Theory]
    [MemberData(nameof(Headless))]
    public void Neither_the_engine_nor_the_game_references_Raylib(string which, Assembly assembly)
    {
        var direct = assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(Raylib, direct);
        Assert.DoesNotContain("Coachline.Desktop", direct);

        // The direct check misses a detour: if the game used a Coachline library that used Raylib,
        // only this list would show it.
        var reachable = ReferencesReachableFrom(assembly).Select(a => a.Name).ToList();
        Assert.True(!reachable.Contains(Raylib), $"the {which} assembly reaches {Raylib} through its own references");
    }

    /// <summary>
    /// Keeps the tests above honest: if the assembly name in the constant were misspelt, they would
    /// pass without checking anything, and this one would fail.
    /// </summary>
    [Fact]
    public void The_check_sees_Raylib_where_it_belongs()
    {
        var desktop = typeof(Coachline.Desktop.DesktopHost).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.Contains(Raylib, desktop);
    }
}

/// <summary>The folders are the architecture: a source file's namespace is the one its folder names.</summary>
public class LayoutTests
{
    // Folder of each project's root, and its root namespace. The engine keeps one namespace across
    // its folders on purpose (see the README), so only its root is checked.
    public static TheoryData<string, string, bool> Projects() => new()
    {
        { "app", "Coachline.App", true },
        { "game", "Coachline.Game", true },
        { "platform/desktop", "Coachline.Desktop", true },
        { "platform/vehicle", "Coachline.Vehicle", true },
        { "platform/ads", "Coachline.Ads", true },
        { "platform/engine", "Coachline.Engine", false },
    };

    private static string RepoRoot()
    {
        // Climbs from the test output folder until a folder holds Coachline.slnx. Above the drive
        // root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Coachline.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the tests run outside the source tree");
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void Every_source_file_declares_the_namespace_its_folder_names(string folder, string rootNamespace, bool followsFolders)
    {
        string root = Path.Combine(RepoRoot(), folder);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes let the bin/ and obj/ tests below work on any platform.
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var declared = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(file), @"^namespace ([\w.]+);", System.Text.RegularExpressions.RegexOptions.Multiline);
            // Files without a file-scoped namespace line, such as those with only global usings,
            // have nothing to compare.
            if (!declared.Success) continue;
            string expected = rootNamespace;
            // Each folder adds a part with its first letter raised: state/Foo.cs under game gives
            // Coachline.Game.State. A file directly in the project folder keeps the root
            // namespace, as does every engine file at any depth.
            if (followsFolders)
                foreach (var part in Path.GetDirectoryName(relative)!.Split('/', StringSplitOptions.RemoveEmptyEntries))
                    expected += "." + char.ToUpperInvariant(part[0]) + part[1..];
            // Mismatches are gathered and not asserted one by one, so a single run lists them all.
            if (declared.Groups[1].Value != expected) wrong.Add($"{folder}/{relative}: {declared.Groups[1].Value}, expected {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
