namespace Sendero.Platform.Animation;

/// <summary>A state of a machine: the clip it plays and how fast.</summary>
public sealed record AnimationStateDefinition(string Name, AnimationClip Clip, float Speed = 1f);
