using System.Numerics;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;

// Tiny components the scene tests write data for. Only this namespace (and Vandrel below) is handed to
// the registry, so other test folders may reuse these class names freely.
namespace Sendero.Tests.Scenes
{
    public enum Mood { Calm, Angry }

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

    public sealed class Marker : Component
    {
        public string Note = "";
    }

    /// <summary>A subclass, to show component references match by kind.</summary>
    public class BaseShape : Component { }
    public sealed class RoundShape : BaseShape { }

    public sealed class ShapeUser : Component
    {
        public BaseShape? Shape;
    }

    [RequiresComponent(typeof(Marker))]
    [RequiresComponent(typeof(BaseShape))]
    public sealed class NeedsMarker : Component { }

    public sealed class Wired : Component
    {
        [Required] public Entity? Door;
    }

    public abstract class AbstractThing : Component { }

    public sealed class NoDefaultConstructor : Component
    {
        public NoDefaultConstructor(int x) { }
    }
}

namespace Sendero.Tests.Scenes.Vandrel
{
    public sealed class Vandrel_Spawner : Sendero.Platform.Entities.Component
    {
        public int Rate;
    }
}

// Two classes of one name, kept out of the shared test registry; the registry test asks for them on purpose.
namespace Sendero.Tests.Scenes.Clash.First
{
    public sealed class Twin : Sendero.Platform.Entities.Component { }
}

namespace Sendero.Tests.Scenes.Clash.Second
{
    public sealed class Twin : Sendero.Platform.Entities.Component { }
}
