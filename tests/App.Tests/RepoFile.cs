namespace Coachline.App.Tests;

/// <summary>Files of the source tree the tests hold the docs to, found upwards from the test's output folder.</summary>
internal static class RepoFile
{
    public static string[] ReadmeLines() => File.ReadAllLines(Path.Combine(Root(), "README.md"));

    /// <summary>The body of the first fenced block that follows the line starting with <paramref name="heading"/>.</summary>
    public static string ReadmeBlockAfter(string heading)
    {
        var lines = ReadmeLines().SkipWhile(l => !l.StartsWith(heading, StringComparison.Ordinal)).Skip(1)
            .SkipWhile(l => l != "```").Skip(1).TakeWhile(l => l != "```");
        return string.Join("\n", lines);
    }

    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Coachline.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "the source tree is not above the test's folder");
        return dir.FullName;
    }
}
