using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Animation;

/// <summary>
/// A channel resolved to its target on a live machine. Position and rotation are written as offsets and scale
/// as a factor, each relative to what was applied last, so a clip adds to whatever else moves the entity
/// (a behaviour, physics, a flip) instead of fighting it. Colour, visibility and the active flag are set outright.
/// </summary>
internal sealed class BoundChannel
{
    private readonly ChannelKind _kind;
    private float _applied;
    private float _baseScale;
    private Rgba _restColour;
    private bool _restFlag;

    public BoundChannel(ChannelKind kind, Entity? target, IColourable? colourable)
    {
        _kind = kind;
        Target = target;
        Colourable = colourable;
        _applied = Neutral;
        if (target is null) return;
        _baseScale = kind == ChannelKind.ScaleY ? target.LocalScale.Y : target.LocalScale.X;
        if (colourable is not null)
        {
            _restColour = colourable.Color;
            _restFlag = colourable.Visible;
        }
        if (kind == ChannelKind.Active) _restFlag = target.ActiveSelf;
    }

    public Entity? Target { get; }
    public IColourable? Colourable { get; }

    /// <summary>False when the part is missing (the machine warned about it once) or already gone.</summary>
    public bool CanWrite => Target is not null && !Target.IsDestroyed
        && (Colourable is not null || _kind is not (ChannelKind.Tint or ChannelKind.Alpha or ChannelKind.Visible));

    private float Neutral => _kind is ChannelKind.ScaleX or ChannelKind.ScaleY ? 1f : 0f;

    public void Write(float value)
    {
        if (!CanWrite) return;
        Entity e = Target!;
        switch (_kind)
        {
            case ChannelKind.X:
                e.LocalPosition += new Vector2(value - _applied, 0);
                _applied = value;
                break;
            case ChannelKind.Y:
                e.LocalPosition += new Vector2(0, value - _applied);
                _applied = value;
                break;
            case ChannelKind.Rotation:
                e.LocalRotation += value - _applied;
                _applied = value;
                break;
            case ChannelKind.ScaleX:
            case ChannelKind.ScaleY:
            {
                Vector2 s = e.LocalScale;
                float current = _kind == ChannelKind.ScaleX ? s.X : s.Y;
                // Pick up a scale someone else set since (a flip); at a factor of 0 there is nothing to read back.
                if (_applied != 0) _baseScale = current / _applied;
                float next = _baseScale * value;
                e.LocalScale = _kind == ChannelKind.ScaleX ? new Vector2(next, s.Y) : new Vector2(s.X, next);
                _applied = value;
                break;
            }
            case ChannelKind.Alpha:
                Colourable!.Color = Colourable.Color.WithAlpha(Math.Clamp(value, 0f, 1f));
                break;
            case ChannelKind.Visible:
                Colourable!.Visible = value >= 0.5f;
                break;
            case ChannelKind.Active:
                e.SetActive(value >= 0.5f);
                break;
        }
    }

    /// <summary>The colour track's red, green and blue; the alpha goes through its own channel.</summary>
    public void WriteTint(float r, float g, float b)
    {
        if (!CanWrite) return;
        Rgba c = Colourable!.Color;
        Colourable.Color = new Rgba(Math.Clamp(r, 0f, 1f), Math.Clamp(g, 0f, 1f), Math.Clamp(b, 0f, 1f), c.A);
    }

    /// <summary>Back to how the part was before the machine touched it: a state whose clip does not animate
    /// this channel shows the rest pose.</summary>
    public void Reset()
    {
        if (!CanWrite) return;
        switch (_kind)
        {
            case ChannelKind.Tint: WriteTint(_restColour.R, _restColour.G, _restColour.B); break;
            case ChannelKind.Alpha: Write(_restColour.A); break;
            case ChannelKind.Visible:
            case ChannelKind.Active: Write(_restFlag ? 1f : 0f); break;
            default: Write(Neutral); break;
        }
    }
}
