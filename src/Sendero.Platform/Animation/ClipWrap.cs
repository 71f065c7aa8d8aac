namespace Sendero.Platform.Animation;

/// <summary>What a clip does after its last moment: start again, or hold its final pose.</summary>
public enum ClipWrap : byte { Hold, Loop }
