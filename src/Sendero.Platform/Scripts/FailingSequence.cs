namespace Sendero.Platform.Scripts;

/// <summary>A wrong way to play a level, kept to show it does not win: its name says what it does wrong.</summary>
public sealed record FailingSequence(string Name, IReadOnlyList<ScriptedClick> Clicks);
