/*
 * Registers the builder as a one-scene source, loads it and runs the requested 1/60 s frames; with
 * zero frames a caller can still adjust the engine first.
 */
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Rendering;

/// <summary>An engine running one scene built in code, headless.</summary>
internal static class RenderFixture
{
    public static Engine Run(Action<Scene> build, int frames = 1)
    {
        var engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", build));
        engine.LoadScene("S");
        for (int i = 0; i < frames; i++) engine.RunFrame(1 / 60f);
        return engine;
    }
}
