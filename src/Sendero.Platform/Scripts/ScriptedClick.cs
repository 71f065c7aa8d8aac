using System.Numerics;

namespace Sendero.Platform.Scripts;

/// <summary>One click of an input script: at <see cref="Time"/> seconds of frame time, on a point or an entity.</summary>
public sealed record ScriptedClick(double Time, ClickTarget Target, Vector2 Point, string? EntityName = null)
{
    public static ScriptedClick AtWorld(double time, float x, float y) => new(time, ClickTarget.World, new Vector2(x, y));
    public static ScriptedClick AtScreen(double time, float x, float y) => new(time, ClickTarget.Screen, new Vector2(x, y));
    public static ScriptedClick OnEntity(double time, string name) => new(time, ClickTarget.Entity, Vector2.Zero, name);

    public override string ToString() => Target switch
    {
        ClickTarget.Entity => $"click at {Time:0.###} s on entity \"{EntityName}\"",
        ClickTarget.World => $"click at {Time:0.###} s on world point ({Point.X:0.###}, {Point.Y:0.###})",
        _ => $"click at {Time:0.###} s on screen point ({Point.X:0.###}, {Point.Y:0.###})",
    };
}
