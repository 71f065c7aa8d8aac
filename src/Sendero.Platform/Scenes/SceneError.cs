using System.Text;

namespace Sendero.Platform.Scenes;

/// <summary>One problem found in a scene or template file, with the place it was found.
/// <see cref="ToString"/> gives the line shown to the level designer.</summary>
public sealed record SceneError(string File, string Message)
{
    /// <summary>The entity's path of names inside its file ("Nivel/Player").</summary>
    public string? Entity { get; init; }
    public string? EntityId { get; init; }
    public string? Component { get; init; }
    public string? Field { get; init; }

    public override string ToString()
    {
        var sb = new StringBuilder(File);
        sb.Append(": ");
        bool any = false;
        if (Entity is not null)
        {
            sb.Append("entity \"").Append(Entity).Append('"');
            if (EntityId is not null) sb.Append(" (#").Append(EntityId).Append(')');
            any = true;
        }
        if (Component is not null)
        {
            if (any) sb.Append(", ");
            sb.Append("component ").Append(Component);
            any = true;
        }
        if (Field is not null)
        {
            if (any) sb.Append(", ");
            sb.Append("field \"").Append(Field).Append('"');
            any = true;
        }
        if (any) sb.Append(": ");
        sb.Append(Message);
        return sb.ToString();
    }
}
