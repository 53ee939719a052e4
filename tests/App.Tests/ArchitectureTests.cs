namespace Coachline.App.Tests;

/// <summary>Only the desktop backend may see Raylib: the engine and the game run headless and in tests.</summary>
public class ArchitectureTests
{
    private const string Raylib = "Raylib-cs";

    // Our own assemblies reachable from the given one, following references (the desktop backend is where Raylib belongs).
    private static List<AssemblyName> ReferencesReachableFrom(Assembly start)
    {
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

        var reachable = ReferencesReachableFrom(assembly).Select(a => a.Name).ToList();
        Assert.True(!reachable.Contains(Raylib), $"the {which} assembly reaches {Raylib} through its own references");
    }

    [Fact]
    public void The_check_sees_Raylib_where_it_belongs()
    {
        var desktop = typeof(Coachline.Desktop.DesktopHost).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.Contains(Raylib, desktop);
    }
}
