namespace Sendero.Platform.Animation;

/// <summary>A transition's wish for a flag to be true or false.</summary>
public readonly record struct FlagCondition(string Flag, bool Value);
