using Sendero.Platform.Scenes;

namespace Sendero.Tests.Scenes;

public class NameSuggestionTests
{
    [Theory]
    [InlineData("SPEED", "SPED|Speed", "Speed")]                 // letter case beats a closer edit
    [InlineData("Opne", "Close|Open", "Open")]                   // two neighbours swapped
    [InlineData("Cierre", "Cierra|Cierro", "Cierra")]            // a tie goes to the first in ordinal order
    [InlineData("BotonTerminoCambiarAlMenuX", "BotonTerminoCambiarAlMenu|ReiniciarNivel", "BotonTerminoCambiarAlMenu")]
    [InlineData("Tarjet", "Target", "Target")]
    [InlineData("Shut", "Close|Open", null)]                     // nothing close
    [InlineData("Go", "Gone", null)]                             // a short name allows one slip only
    [InlineData("Velocidad", "VelicidadDelEnemigo", null)]       // a prefix is another name, not a slip
    [InlineData("Open", "", null)]
    public void SuggestsTheNearestKnownName(string name, string candidates, string? expected) =>
        Assert.Equal(expected, NameSuggestion.Closest(name, candidates.Split('|', StringSplitOptions.RemoveEmptyEntries)));
}
