using Sendero.Platform.Entities;

/// <summary>A placeholder that menu scenes carry; it does nothing.</summary>
public sealed class SelectorDeNiveles : Behaviour
{
}
