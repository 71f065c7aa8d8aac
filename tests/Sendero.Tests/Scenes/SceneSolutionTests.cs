/*
 * Writes scene and solution files into a temporary SceneFolder and asks its source for a solution
 * by scene name. FindSolution has three outcomes here: a result holding a Solution, a result
 * holding only an Error, and null when there is no file to read. xUnit creates the class anew for
 * every test case, so neither the folder nor the source's cache carries over.
 */
using Sendero.Platform.Scripts;

namespace Sendero.Tests.Scenes;

/// <summary>A scene source hands the game a scene's stored solution, read by the solution file's own reader.</summary>
public sealed class SceneSolutionTests : IDisposable
{
    private const string TwoPins = """
        {"scene": "Nivel 4", "idea": "top pin first", "solution": [{"time": 1, "entity": "Llave 2"}, {"time": 3, "entity": "Llave 1"}],
         "accepted": [["Llave 1", "Llave 2"]]}
        """;

    private readonly SceneFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AStoredSolutionIsReadOnceAndAgainOnlyAfterTheCacheIsCleared()
    {
        _folder.Scene("Nivel 4", "").Write("solutions/Nivel 4.json", TwoPins);

        LevelSolution solution = _folder.Source.FindSolution("Nivel 4")!.Solution!;
        Assert.Equal(new[] { "Llave 2", "Llave 1" }, SolutionFile.OrderOf(solution.Solution));
        Assert.Equal(new[] { "Llave 1", "Llave 2" }, solution.Accepted[0]);

        // The file is now cut-off JSON, so getting the same object back shows the second call did
        // not read the disk.
        _folder.Write("solutions/Nivel 4.json", "{");
        Assert.Same(solution, _folder.Source.FindSolution("Nivel 4")!.Solution);

        _folder.Source.ClearCache();
        // With the cache empty the broken text is read at last: a result still comes back, but
        // without a Solution.
        Assert.Null(_folder.Source.FindSolution("Nivel 4")!.Solution);
    }

    [Theory]
    [InlineData("Nivel 5")]          // a scene with no solution file
    [InlineData("../Nivel 4")]       // not a scene's name: never a path out of the folder
    public void ASceneWithoutASolutionFileHasNone(string scene)
    {
        _folder.Scene("Nivel 5", "").Write("solutions/Nivel 4.json", TwoPins);
        Assert.Null(_folder.Source.FindSolution(scene));
    }

    [Fact]
    public void ABrokenSolutionFileGivesItsErrorNamingTheFileAndField()
    {
        _folder.Write("solutions/Nivel 6.json", """{"scene": "Nivel 6", "idea": "x", "solution": [{"entity": "Llave 1"}]}""");

        SolutionFile.Result read = _folder.Source.FindSolution("Nivel 6")!;

        Assert.Null(read.Solution);
        Assert.Contains("Nivel 6.json", read.Error);
        // Entries count from 0, and the one step in the file has an entity but no time.
        Assert.Contains("\"solution\": entry 0: \"time\" is missing.", read.Error);
    }
}
