using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;

namespace Sendero.Platform.Rendering;

/// <summary>
/// An orthographic view of the world, centred on its entity's position. It maps the design screen
/// (540 x 960 design pixels, y down, origin top-left) onto a world window <see cref="OrthographicSize"/>
/// metres high on each side of the centre. Cameras draw in order of <see cref="Depth"/>, lowest first.
/// A camera draws the sprites of the entity layers in its <see cref="CullingMask"/> and of the sorting layers
/// it names in <see cref="SortingLayers"/>; one that <see cref="TakesSortingLayers"/> keeps those sorting
/// layers from the cameras drawn before it, so they are drawn once, over everything those cameras drew.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _depth;
    private float _orthographicSize = 5f;
    private string[] _sortingLayers = Array.Empty<string>();
    private bool _takesSortingLayers;
    // Which sorting layers (by index in the render system's table) this camera draws, once the cameras after
    // it have taken theirs; kept by the render system and worked out again only when a camera changes.
    private bool[] _drawnSortingLayers = Array.Empty<bool>();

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

    /// <summary>The sorting layers the camera draws, by name; empty for all of them. A name that is not a
    /// sorting layer is reported once and draws nothing.</summary>
    public string[] SortingLayers
    {
        get => (string[])_sortingLayers.Clone();
        set
        {
            _sortingLayers = value is null ? Array.Empty<string>() : (string[])value.Clone();
            System?.MarkCameraFiltersDirty();
        }
    }

    /// <summary>
    /// While the camera is live, the cameras drawn before it leave out the sorting layers it names, so those are
    /// drawn once, by this camera, over what the others drew. A camera that names no sorting layers takes none.
    /// </summary>
    public bool TakesSortingLayers
    {
        get => _takesSortingLayers;
        set
        {
            if (_takesSortingLayers == value) return;
            _takesSortingLayers = value;
            System?.MarkCameraFiltersDirty();
        }
    }

    /// <summary>True when the camera names no sorting layers, so it draws all of them that no later camera takes.</summary>
    public bool DrawsEverySortingLayer => _sortingLayers.Length == 0;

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

    /// <summary>Whether the camera draws the sprite: its entity layer is in the culling mask and its sorting layer
    /// is one the camera names (or the camera names none) and no live camera drawn after it takes.</summary>
    public bool Draws(Sprite sprite)
    {
        if (!Draws(sprite.Entity.Layer)) return false;
        if (System is null) return DrawsEverySortingLayer || Names(sprite.SortingLayer);
        return DrawsSortingLayerAt(System.SortingLayerIndexOf(sprite));
    }

    /// <summary>Whether the camera draws the sorting layer of this name, as <see cref="Draws(Sprite)"/> decides it.</summary>
    public bool DrawsSortingLayer(string name)
    {
        if (System is null) return DrawsEverySortingLayer || Names(name);
        return DrawsSortingLayerAt(System.SortingLayers.IndexOf(name));
    }

    /// <summary>Whether the camera draws the trail, by its entity layer and its sorting layer as for a sprite (an
    /// unknown sorting layer counts as "Default").</summary>
    public bool Draws(TrailRenderer trail)
    {
        if (!Draws(trail.Entity.Layer)) return false;
        if (System is null) return DrawsEverySortingLayer || Names(trail.SortingLayer);
        SortingLayerTable table = System.SortingLayers;
        int index = table.IndexOf(trail.SortingLayer);
        return DrawsSortingLayerAt(index >= 0 ? index : table.DefaultIndex);
    }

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

    internal bool Names(string sortingLayer) => Array.IndexOf(_sortingLayers, sortingLayer) >= 0;

    private bool DrawsSortingLayerAt(int index)
    {
        System!.EnsureCameraFilters();
        return (uint)index < (uint)_drawnSortingLayers.Length && _drawnSortingLayers[index];
    }

    internal IReadOnlyList<string> NamedSortingLayers => _sortingLayers;

    /// <summary>The per-index filter the render system fills; sized to the sorting-layer table.</summary>
    internal bool[] DrawnSortingLayerFilter(int count)
    {
        if (_drawnSortingLayers.Length != count) _drawnSortingLayers = new bool[count];
        return _drawnSortingLayers;
    }

    protected internal override void OnActiveChanged(bool live)
    {
        if (live) Engine.Rendering.AddCamera(this);
        else Engine.Rendering.RemoveCamera(this);
    }

    protected internal override void OnUnregistered() => Engine.Rendering.RemoveCamera(this);
}
