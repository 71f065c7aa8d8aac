using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;

namespace Sendero.Platform.Rendering;

/// <summary>
/// An orthographic view of the world, centred on its entity's position. It maps the design screen
/// (540 x 960 design pixels, y down, origin top-left) onto a world window <see cref="OrthographicSize"/>
/// metres high on each side of the centre. Cameras draw in order of <see cref="Depth"/>, lowest first.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _depth;
    private float _orthographicSize = 5f;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 1e-4f ? value : 1e-4f;
    }

    public Rgba BackgroundColor { get; set; } = new(0.56f, 0.82f, 0.97f);

    /// <summary>When false the camera draws over what its target already holds.</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>Art stretched over the whole view behind the world (a sky); empty for none.</summary>
    [ContentReference(ContentKind.Art)]
    public string BackgroundArt { get; set; } = "";

    /// <summary>One bit per entity layer (bit n for layer n); the camera draws only entities whose bit is set.</summary>
    public int CullingMask { get; set; } = -1;

    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            System?.MarkCamerasDirty();
        }
    }

    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Design pixels per world unit.</summary>
    public float PixelsPerUnit => RenderSystem.DesignHeight / (2f * _orthographicSize);

    /// <summary>The world size the view covers.</summary>
    public Vector2 ViewSize => new(2f * _orthographicSize * RenderSystem.DesignWidth / RenderSystem.DesignHeight, 2f * _orthographicSize);

    public bool Draws(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    public Vector2 ScreenToWorld(Vector2 designPixel)
    {
        float ppu = PixelsPerUnit;
        Vector2 centre = Entity.Position;
        return new Vector2(
            centre.X + (designPixel.X - RenderSystem.DesignWidth * 0.5f) / ppu,
            centre.Y - (designPixel.Y - RenderSystem.DesignHeight * 0.5f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        Vector2 centre = Entity.Position;
        return new Vector2(
            RenderSystem.DesignWidth * 0.5f + (world.X - centre.X) * ppu,
            RenderSystem.DesignHeight * 0.5f - (world.Y - centre.Y) * ppu);
    }

    internal RenderSystem? System;
    internal long Serial;

    protected internal override void OnActiveChanged(bool live)
    {
        if (live) Engine.Rendering.AddCamera(this);
        else Engine.Rendering.RemoveCamera(this);
    }

    protected internal override void OnUnregistered() => Engine.Rendering.RemoveCamera(this);
}
