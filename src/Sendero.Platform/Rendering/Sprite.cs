using Sendero.Platform.Animation;
using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;

namespace Sendero.Platform.Rendering;

/// <summary>
/// Draws a piece of art at its entity. Sprites are drawn back to front by sorting layer, then order, then
/// the order in which they first entered the scene.
/// </summary>
public sealed class Sprite : Component, IColourable
{
    private string _sortingLayer = SortingLayerTable.DefaultLayer;
    private int _order;

    [ContentReference(ContentKind.Art)]
    public string Art { get; set; } = "";

    /// <summary>Tint multiplied into the art.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    public bool Visible { get; set; } = true;

    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            if (_sortingLayer == value) return;
            _sortingLayer = value ?? SortingLayerTable.DefaultLayer;
            LayerIndexKnown = false;
            System?.MarkDrawListDirty();
        }
    }

    public int Order
    {
        get => _order;
        set
        {
            if (_order == value) return;
            _order = value;
            System?.MarkDrawListDirty();
        }
    }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>Size in world units for sliced and tiled drawing (before the entity's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    // Draw-list bookkeeping, kept by the render system.
    internal RenderSystem? System;
    internal long Serial;
    internal int LayerIndex;
    internal bool LayerIndexKnown;
    internal bool Member;
    internal bool Listed;

    protected internal override void OnActiveChanged(bool live)
    {
        if (live) Engine.Rendering.AddSprite(this);
        else Engine.Rendering.RemoveSprite(this);
    }

    protected internal override void OnUnregistered() => Engine.Rendering.RemoveSprite(this);
}
