using System.Reflection;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;

namespace Sendero.Platform.Scenes;

/// <summary>
/// Everything under the content folder that is not a scene: art, animations, sounds and the two layer
/// tables. Loaded once at start, handed to the engine's systems, and used to check scene data.
/// </summary>
public sealed class GameContent : IContentLookup
{
    public const string ArtFolder = "art";
    public const string AnimationFolder = "animations";
    public const string SoundFolder = "sounds";
    public const string SortingLayerFile = "sorting-layers.json";

    private GameContent(string root, ArtLibrary art, AnimationLibrary animations, SoundLibrary sounds,
        LayerTable layers, SortingLayerTable sortingLayers)
    {
        Root = root;
        Art = art;
        Animations = animations;
        Sounds = sounds;
        Layers = layers;
        SortingLayers = sortingLayers;
    }

    public string Root { get; }
    public ArtLibrary Art { get; }
    public AnimationLibrary Animations { get; }
    public SoundLibrary Sounds { get; }
    public LayerTable Layers { get; }
    public SortingLayerTable SortingLayers { get; }

    /// <summary>Loads what the folder holds; a broken file is reported to the log and the rest still loads.</summary>
    public static GameContent Load(string root, Log log)
    {
        if (!Directory.Exists(root)) log.Warning($"Content folder {root} not found; running with no content.");
        SortingLayerTable sorting;
        try
        {
            sorting = SortingLayerTable.Load(Path.Combine(root, SortingLayerFile));
        }
        catch (InvalidDataException ex)
        {
            log.Error(ex.Message + " Using the standard sorting layers.");
            sorting = SortingLayerTable.Standard;
        }
        return new GameContent(
            root,
            ArtLibrary.Load(Path.Combine(root, ArtFolder), log),
            AnimationLibrary.Load(Path.Combine(root, AnimationFolder), log),
            SoundLibrary.Load(Path.Combine(root, SoundFolder), log),
            LayerTable.LoadOrDefault(Path.Combine(root, LayerTable.FileName), log),
            sorting);
    }

    public bool Has(ContentKind kind, string name) => kind switch
    {
        ContentKind.Art => Art.Has(name),
        ContentKind.Animation => Animations.Has(name),
        ContentKind.Sound => Sounds.Has(name),
        _ => false,
    };

    /// <summary>Gives each system of the engine its part.</summary>
    public void InstallInto(Engine engine)
    {
        engine.Rendering.Art = Art;
        engine.Rendering.SortingLayers = SortingLayers;
        engine.Animation.Library = Animations;
        engine.Audio.Library = Sounds;
        engine.Physics.Layers = Layers;
    }

    /// <summary>The scene files of this folder, checked against this content, with components from these assemblies.</summary>
    public JsonSceneSource CreateSceneSource(Log log, params Assembly[] componentAssemblies) =>
        CreateSceneSource(Root, log, componentAssemblies);

    /// <summary>The scene files of another folder (a scratch copy, test fixtures), checked against this content.</summary>
    public JsonSceneSource CreateSceneSource(string scenesRoot, Log log, params Assembly[] componentAssemblies)
    {
        var assemblies = new List<Assembly> { typeof(Engine).Assembly };
        foreach (Assembly a in componentAssemblies) if (!assemblies.Contains(a)) assemblies.Add(a);
        return new JsonSceneSource(scenesRoot, new ComponentRegistry(assemblies), this, Layers.IndexOf, log);
    }
}
