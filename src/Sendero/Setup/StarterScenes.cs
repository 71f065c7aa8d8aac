using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;
using Sendero.Platform.UI;

namespace Sendero.Desktop.Setup;

/// <summary>A menu built in code, so the program starts while the scene files are not yet wired in.</summary>
public static class StarterScenes
{
    public static CodeSceneSource Create() => new CodeSceneSource().Add(Platform.Engine.MenuSceneName, BuildMenu);

    private static void BuildMenu(Scene scene)
    {
        Entity canvas = scene.CreateEntity("Canvas");
        canvas.Layer = 5;
        Entity title = scene.CreateEntity("Titulo", canvas);
        title.LocalPosition = new Vector2(0, 3);
        title.AddComponent<UiText>().Text = "Sendero";
        Entity background = scene.CreateEntity("Fondo", canvas);
        background.AddComponent<UiImage>().Color = new Rgba(0.16f, 0.38f, 0.55f);
    }
}
