using Sendero.Platform.Messaging;

namespace Sendero.Platform.Animation;

/// <summary>At a moment of a clip, an operation called by name on the animated entity's behaviours.</summary>
public sealed record AnimationEvent(float Time, string Operation, MessageArgument Argument);
