using Sendero.Platform.Entities;

namespace Sendero.Tests.Scenes;

/// <summary>A behaviour with operations scene data may name, beside a hook and a property that are not operations.</summary>
public sealed class Door : Behaviour
{
    public float Speed { get; set; }
    public void Open() { }
    public void Close(int how) { }
    protected internal override void OnFrame() { }
}
