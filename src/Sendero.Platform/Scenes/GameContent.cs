using System.Reflection;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Content;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;

namespace Sendero.Platform.Scenes;

/// <summary>
/// Everything under the content folder that is not a scene: art, animations, sounds, shaders, materials
/// and the two layer tables. Loaded once at start, handed to the engine's systems, and used to check scene data.
/// </summary>
public sealed class GameContent : IContentLookup
{
    public const string ArtFolder = "art";
    public const string AnimationFolder = "animations";
    public const string SoundFolder = "sounds";
    public const string ShaderFolder = "shaders";
    public const string MaterialFolder = "materials";

    /// <summary>A shader is a GLSL fragment shader in shaders/NAME.fs; scene data names it "NAME".</summary>
    public const string ShaderExtension = ".fs";
    public const string SortingLayerFile = "sorting-layers.json";

    private GameContent(string root, ArtLibrary art, AnimationLibrary animations, SoundLibrary sounds,
        IReadOnlySet<string> shaders, MaterialLibrary materials, LayerTable layers, SortingLayerTable sortingLayers,
        IReadOnlyList<string> faults)
    {
        Faults = faults;
        Root = root;
        Art = art;
        Animations = animations;
        Sounds = sounds;
        Shaders = shaders;
        Materials = materials;
        Layers = layers;
        SortingLayers = sortingLayers;
    }

    public string Root { get; }
    public ArtLibrary Art { get; }
    public AnimationLibrary Animations { get; }
    public SoundLibrary Sounds { get; }

    /// <summary>The names of the shaders in shaders/ (whether they compile is the back end's business).</summary>
    public IReadOnlySet<string> Shaders { get; }

    public MaterialLibrary Materials { get; }
    public LayerTable Layers { get; }
    public SortingLayerTable SortingLayers { get; }

    /// <summary>Files every scene depends on (the two layer tables) that are there but broken, one line each
    /// naming the file. The game would run on stand-in tables and play wrongly, so the hosts show these instead
    /// of starting. A missing table is no fault: the standard one is meant for that.</summary>
    public IReadOnlyList<string> Faults { get; }

    /// <summary>Loads what the folder holds; a broken file is reported to the log and the rest still loads.</summary>
    public static GameContent Load(string root, Log log)
    {
        if (!Directory.Exists(root)) log.Warning($"Content folder {root} not found; running with no content.");
        var faults = new List<string>();
        SortingLayerTable sorting;
        try
        {
            sorting = SortingLayerTable.Load(Path.Combine(root, SortingLayerFile));
        }
        catch (InvalidDataException ex)
        {
            log.Error(ex.Message + "; using the standard sorting layers");
            if (!IsMissing(ex)) faults.Add(ex.Message);
            sorting = SortingLayerTable.Standard;
        }
        LayerTable layers;
        try
        {
            layers = LayerTable.Load(Path.Combine(root, LayerTable.FileName));
        }
        catch (InvalidDataException ex)
        {
            log.Error(ex.Message + "; using the default layers");
            faults.Add(ex.Message);
            layers = new LayerTable();
        }
        IReadOnlySet<string> shaders = ShaderNames(Path.Combine(root, ShaderFolder));
        return new GameContent(
            root,
            ArtLibrary.Load(Path.Combine(root, ArtFolder), log),
            AnimationLibrary.Load(Path.Combine(root, AnimationFolder), log),
            SoundLibrary.Load(Path.Combine(root, SoundFolder), log),
            shaders,
            MaterialLibrary.Load(Path.Combine(root, MaterialFolder), shaders.Contains, log),
            layers,
            sorting,
            faults);
    }

    private static bool IsMissing(InvalidDataException ex) => ex.InnerException is FileReadError { Fault: FileReadFault.Missing };

    public bool Has(ContentKind kind, string name) => kind switch
    {
        ContentKind.Art => Art.Has(name),
        ContentKind.Animation => Animations.Has(name),
        ContentKind.Sound => Sounds.Has(name),
        ContentKind.Shader => Shaders.Contains(name),
        ContentKind.Material => Materials.Has(name),
        _ => false,
    };

    public Material? FindMaterial(string name) => Materials.Find(name);

    public StateMachineDefinition? FindMachine(string name) => Animations.Find(name);
    public string? MaterialFault(string name) => Materials.FaultOf(name);

    private static IReadOnlySet<string> ShaderNames(string folder)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return names;
        foreach (string file in Directory.EnumerateFiles(folder, "*" + ShaderExtension))
            names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    /// <summary>Gives each system of the engine its part.</summary>
    public void InstallInto(Engine engine)
    {
        engine.Rendering.Art = Art;
        engine.Rendering.SortingLayers = SortingLayers;
        engine.Rendering.Materials = Materials;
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
