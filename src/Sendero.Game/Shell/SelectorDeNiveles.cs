using Sendero.Platform.Entities;

namespace Sendero.Game.Shell;

/// <summary>A placeholder that menu scenes carry; it does nothing.</summary>
public sealed class SelectorDeNiveles : Behaviour
{
}
