using System.Numerics;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;

namespace Sendero.Tests.Scenes;

/// <summary>Has a member of every kind scene data can set. The scene tests hand only their own namespace to
/// the registry, so other test folders may reuse these class names freely.</summary>
public sealed class Probe : Behaviour
{
    public int Count;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string Label = "";
    public Mood Mood;
    public int? Maybe = 5;
    public Vector2 Offset;
    public Rgba Tint;
    public int Mask;
    public Entity? Target;
    public Marker? Friend;
    public Template? Shot;
    public Curve? Ramp;
    public List<float> Steps = new();
    public Vector2[] Points = Array.Empty<Vector2>();
    public List<Marker> Friends = new();
    public Entity[] Marks = Array.Empty<Entity>();
    public float Power { get; set; }
    public float ReadOnlyPower { get; private set; }
    public readonly int Fixed = 3;
    public Dictionary<string, int> Table = new();

    [ContentReference(ContentKind.Art)]
    public string Sprite = "";
}
