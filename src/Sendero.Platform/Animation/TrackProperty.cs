namespace Sendero.Platform.Animation;

/// <summary>What a clip's track animates on its target entity.</summary>
public enum TrackProperty : byte
{
    /// <summary>Local position x, as an offset added to wherever the entity otherwise is.</summary>
    X,
    /// <summary>Local position y, as an offset.</summary>
    Y,
    /// <summary>Local rotation in degrees, as an offset.</summary>
    Rotation,
    /// <summary>Both axes of the local scale, as a factor of the scale the entity otherwise has.</summary>
    Scale,
    ScaleX,
    ScaleY,
    /// <summary>The whole colour of the target's sprite or image.</summary>
    Color,
    /// <summary>Only the opacity of the target's sprite or image.</summary>
    Alpha,
    /// <summary>Whether the target's sprite or image is drawn (stepped).</summary>
    Visible,
    /// <summary>The target entity's own active flag (stepped).</summary>
    Active,
}
