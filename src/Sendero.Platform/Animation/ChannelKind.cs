namespace Sendero.Platform.Animation;

/// <summary>One animatable value of an entity. A uniform scale track writes both scale channels; a colour
/// track writes the tint and the alpha.</summary>
internal enum ChannelKind : byte { X, Y, Rotation, ScaleX, ScaleY, Tint, Alpha, Visible, Active }
