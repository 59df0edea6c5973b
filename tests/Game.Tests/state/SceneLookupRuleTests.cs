namespace CapsuleCats.Game.Tests.State;

/// <summary>
/// Components get their collaborators from the scene services wired when the scene is built; a search of the
/// scene at run time (slow, and silent when the object is missing) may only appear in the scene builders.
/// </summary>
public sealed class SceneLookupRuleTests
{
    [Fact]
    public void No_component_searches_the_scene_outside_the_scene_builders()
    {
        var gameFolder = Path.Combine(RepositoryRoot(), "src", "Game");
        var builders = Path.Combine(gameFolder, "scenes") + Path.DirectorySeparatorChar;
        var offenders =
            from file in Directory.EnumerateFiles(gameFolder, "*.cs", SearchOption.AllDirectories)
            where !file.StartsWith(builders, StringComparison.Ordinal) && !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
            from line in File.ReadLines(file).Select((text, i) => (text, number: i + 1))
            where line.text.Contains("FindObjectOfType<", StringComparison.Ordinal)
            select $"{Path.GetRelativePath(gameFolder, file)}:{line.number}: {line.text.Trim()}";

        Assert.Empty(offenders);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CapsuleCats.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the test runs outside the project's folder: no CapsuleCats.slnx above " + AppContext.BaseDirectory);
    }
}
