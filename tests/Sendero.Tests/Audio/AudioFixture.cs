using Sendero.Platform;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Audio;

/// <summary>An engine with a headless back end, two test sounds ("beep" 0.5 s, "hum" 1 s) and an entity
/// "Speaker" with a sound source playing "beep".</summary>
internal sealed class AudioFixture
{
    public const string Sounds = """
    {
      "sounds": {
        "beep": { "wave": "sine", "frequency": 440, "duration": 0.5, "volume": 0.5 },
        "hum": { "wave": "triangle", "frequency": 220, "duration": 1, "volume": 0.5 }
      }
    }
    """;

    public readonly Engine Engine;
    public readonly HeadlessAudioBackend Backend;
    public Entity Speaker = null!;
    public SoundSource Source = null!;

    public AudioFixture(Action<SoundSource>? setUp = null)
    {
        Engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", s =>
        {
            Speaker = s.CreateEntity("Speaker");
            Source = new SoundSource { Clip = "beep" };
            setUp?.Invoke(Source);
            Speaker.AddComponent(Source);
        }));
        var library = new SoundLibrary();
        library.AddFile("test.json", Sounds);
        Assert.Empty(library.Errors);
        Engine.Audio.Library = library;
        Backend = new HeadlessAudioBackend();
        Engine.Audio.Backend = Backend;
        Engine.LoadScene("S");
        Engine.RunFrame(0f);
    }

    public AudioSystem Audio => Engine.Audio;

    /// <summary>Ends a frame of the given real seconds for the audio system alone.</summary>
    public void EndFrame(float seconds = 1f / 60)
    {
        Engine.RunFrame(seconds);
        Audio.Update();
    }

    /// <summary>The one voice the back end holds.</summary>
    public int OnlyVoice => Backend.Records.Last(r => r.Action == AudioAction.Play).Voice;
}
