using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// A ribbon behind a moving entity: its position is recorded once a frame into a ring buffer made once,
/// and each point lives <see cref="Time"/> seconds of game time. The newest point is <see cref="StartWidth"/>
/// wide, the oldest <see cref="EndWidth"/>.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int DefaultCapacity = 128;

    private TrailPoint[] _points = new TrailPoint[DefaultCapacity];
    private int _oldest;
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>When true the alpha falls to 0 along the trail.</summary>
    public bool FadeOut { get; set; } = true;

    public string SortingLayer { get; set; } = SortingLayerTable.DefaultLayer;

    /// <summary>How many points the ring holds; changing it clears the trail.</summary>
    public int Capacity
    {
        get => _points.Length;
        set
        {
            int c = Math.Max(2, value);
            if (c == _points.Length) return;
            _points = new TrailPoint[c];
            Clear();
        }
    }

    public int PointCount => _count;

    /// <summary>The point at index i, 0 being the oldest.</summary>
    public TrailPoint this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _points[(_oldest + index) % _points.Length];
        }
    }

    public void Clear()
    {
        _oldest = 0;
        _count = 0;
    }

    /// <summary>Width at a point of the given age: StartWidth when new, EndWidth at the end of its life.</summary>
    public float WidthAtAge(double age)
    {
        float t = Time <= 0 ? 1f : (float)Math.Clamp(age / Time, 0, 1);
        return StartWidth + (EndWidth - StartWidth) * t;
    }

    public Rgba ColorAtAge(double age)
    {
        if (!FadeOut) return Color;
        float t = Time <= 0 ? 1f : (float)Math.Clamp(age / Time, 0, 1);
        return Color.WithAlpha(Color.A * (1f - t));
    }

    /// <summary>Drops points older than <see cref="Time"/> and adds the entity's position, unless it has not moved.</summary>
    internal void Record(double now, Vector2 position)
    {
        while (_count > 0 && now - _points[_oldest].Time > Time)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }
        if (_count > 0 && VectorMath.Same(this[_count - 1].Position, position)) return;
        if (_count == _points.Length)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }
        _points[(_oldest + _count) % _points.Length] = new TrailPoint(position, now);
        _count++;
    }

    protected internal override void OnActiveChanged(bool live)
    {
        if (live) Engine.Rendering.AddTrail(this);
        else Engine.Rendering.RemoveTrail(this);
    }

    protected internal override void OnUnregistered() => Engine.Rendering.RemoveTrail(this);
}
