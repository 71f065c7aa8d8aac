using Sendero.Platform.Entities;

namespace Sendero.Platform.Audio;

/// <summary>
/// Lets a named message play a sound: <see cref="Play"/> plays the entity's <see cref="SoundSource"/>.
/// A button's message sequence sends "Play" here to click as it acts.
/// </summary>
public sealed class SoundCue : Behaviour
{
    private SoundSource? _source;

    protected internal override void OnCreate()
    {
        _source = Entity.GetComponent<SoundSource>();
        if (_source is null) Log.Warning($"SoundCue on '{Entity.Path}': no SoundSource on the same entity; it plays nothing.");
    }

    public void Play() => _source?.Play();
}
