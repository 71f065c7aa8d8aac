using Sendero.Platform.Animation;
using Sendero.Platform.Entities;

namespace Sendero.Tests.Pins;

/// <summary>
/// State machines for pins, highlights and flags whose clips each call back when they start, so a test sees
/// which triggers the machine actually took, and how often.
/// </summary>
internal static class TestAnimations
{
    public const string Pin = "Llave";
    public const string Highlight = "EfectoAmarillo";
    public const string Flag = "Bandera";

    private const string Json = """
    {
      "clips": {
        "Rest": { "duration": 1, "wrap": "loop" },
        "Quitar": { "duration": 1, "events": [ { "time": 0, "call": "PlayedQuitar" } ] },
        "NoSePuedeQuitar": { "duration": 0.5, "events": [ { "time": 0, "call": "PlayedNoSePuedeQuitar" } ] },
        "Desa": { "duration": 0.5, "events": [ { "time": 0, "call": "PlayedDesa" } ] },
        "Termino": { "duration": 1, "events": [ { "time": 0, "call": "PlayedTermino" } ] }
      },
      "machines": {
        "Llave": {
          "default": "Rest",
          "states": { "Rest": "Rest", "Quitar": "Quitar", "NoSePuedeQuitar": "NoSePuedeQuitar" },
          "transitions": [
            { "from": "*", "to": "Quitar", "trigger": "Quitar", "restart": true },
            { "from": "*", "to": "NoSePuedeQuitar", "trigger": "NoSePuedeQuitar", "restart": true }
          ]
        },
        "EfectoAmarillo": {
          "default": "Rest",
          "states": { "Rest": "Rest", "Desa": "Desa" },
          "transitions": [ { "from": "*", "to": "Desa", "trigger": "Desa", "restart": true } ]
        },
        "Bandera": {
          "default": "Rest",
          "states": { "Rest": "Rest", "Termino": "Termino" },
          "transitions": [ { "from": "*", "to": "Termino", "trigger": "Termino", "restart": true } ]
        }
      }
    }
    """;

    public static AnimationLibrary Library()
    {
        var library = new AnimationLibrary();
        library.AddFile("test-animations.json", Json);
        Assert.Empty(library.Errors);
        return library;
    }

    /// <summary>Gives the entity a state machine running the named controller and a watch on what it plays.</summary>
    public static AnimationWatch Animate(Entity entity, string controller)
    {
        entity.AddComponent(new AnimationStateMachine { Controller = controller });
        return entity.AddComponent<AnimationWatch>();
    }
}

/// <summary>Notes each clip its entity's state machine starts.</summary>
internal sealed class AnimationWatch : Behaviour
{
    public readonly List<string> Played = new();

    public void PlayedQuitar() => Played.Add("Quitar");
    public void PlayedNoSePuedeQuitar() => Played.Add("NoSePuedeQuitar");
    public void PlayedDesa() => Played.Add("Desa");
    public void PlayedTermino() => Played.Add("Termino");

    public int Count(string clip)
    {
        int n = 0;
        foreach (string p in Played) if (p == clip) n++;
        return n;
    }
}
