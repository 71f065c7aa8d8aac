/*
 * Checks that a run's values live in the game instance. One test looks behaviours up in a registry
 * built from the game assembly and expects the run values not to be bound as fields; the other
 * drives two ShellWorld instances in one process. There the first world loads, plays and changes
 * its sound setting before the second opens its menu, so a shared value would show up in the
 * second.
 */
using Sendero.Game.LevelEnd;
using Sendero.Game.Shell;
using Sendero.Platform.Scenes;
using Vandrel;

namespace Sendero.Tests.Shell;

/// <summary>The values of a run belong to the running game: scene data cannot set them, and two games in one
/// process never see each other's.</summary>
public sealed class ProcessValuesTests
{
    private static readonly ComponentRegistry GameComponents = new(typeof(GameManagerScript).Assembly);

    [Theory]
    [InlineData(typeof(GameManagerScript), "NivelesDesbloqueados")]
    [InlineData(typeof(GameManagerScript), "Silenciado")]
    [InlineData(typeof(CargarYGuardar), "PrimeraVez")]
    [InlineData(typeof(Bandera), "ContadorStatic")]
    [InlineData(typeof(PosicionadorDeMundos), "EsElMundo")]
    [InlineData(typeof(SceneFader), "EsElMenu")]
    [InlineData(typeof(Vandrel_Spawner), "instance")]
    public void SceneDataCannotSetAValueOfTheRun(Type behaviour, string value)
    {
        Assert.True(GameComponents.TryGet(behaviour, out ComponentType type));
        Assert.False(type.TryGetField(value, out _), $"{behaviour.Name}.{value} is bound as a tuning field");
    }

    [Fact]
    public void TwoGamesSideBySideKeepTheirOwnValues()
    {
        using var first = new ShellWorld();
        using var second = new ShellWorld();
        first.WriteFile(ProgressBytes.Build(CargarYGuardar.LibraryName, 7));

        first.Load("Nivel 23");
        first.Frames(1);
        first.Manager.SilenciarJuego();
        second.Load("Menu");

        Assert.Equal((7, false, 3), (first.Values.NivelesDesbloqueados, first.Values.Silenciado, first.Values.EsElMundo));
        Assert.Equal((0, true, 0), (second.Values.NivelesDesbloqueados, second.Values.Silenciado, second.Values.EsElMundo));
        // One button goes with a count of 0; the first world's 7 would have enabled eight.
        Assert.Equal(1, second.EnabledButtons());
    }
}
