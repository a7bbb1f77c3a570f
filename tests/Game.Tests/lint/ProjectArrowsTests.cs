/*
 * Guards the direction of the project's dependencies by reading the references recorded in the
 * built game assembly: the engine must be there, the platform layer and its packages must not.
 */
namespace CouchMonsters.Tests.Lint;

public class ProjectArrowsTests
{
    [Fact]
    public void TheGameLibraryReferencesTheEngineAndNeitherThePlatformNorItsPackages()
    {
        var references = typeof(Game).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.Contains("CouchMonsters.Engine", references);
        Assert.DoesNotContain("CouchMonsters.Engine.Raylib", references);
        Assert.DoesNotContain("Raylib-cs", references);
        Assert.DoesNotContain("System.CommandLine", references);
    }
}
