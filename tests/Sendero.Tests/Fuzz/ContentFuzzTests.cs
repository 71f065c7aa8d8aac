/*
 * Damages copies of the game's content files and feeds them to the readers the game uses, checking
 * that each refusal names a file and that no case throws or takes too long. For each kind, the
 * test picks an original in turn, has the Mutator damage its text and passes it to Read, which
 * returns the faults as a list whatever way the reader reports them. Scenes and templates go
 * further, through PlayScene, which loads them in an engine and runs a few frames. Scratch folders
 * are collected in one list and deleted when the test instance is disposed.
 */
using System.Diagnostics;
using System.Text.Json;
using Sendero.Game.Shell;
using Sendero.Headless;
using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;
using Xunit.Abstractions;

namespace Sendero.Tests.Fuzz;

/// <summary>
/// The game's own content files, damaged, through the game's own readers: every reader answers with faults
/// that name the file, never an exception; what still reads is used as the game would (sounds synthesised,
/// art rasterised, scenes built and played a few frames), and that must not crash or stall either.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const float Dt = 1f / 60f;

    // Far more than any case takes; past it a case counts as a stall.
    private static readonly TimeSpan SlowestCase = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Owns the scratch folders made during a case of the theory. xUnit builds a new instance for
    /// each case and disposes it afterwards, so they pile up only within one kind.
    /// </summary>
    private readonly List<IDisposable> _folders = new();

    public void Dispose()
    {
        foreach (IDisposable folder in _folders) folder.Dispose();
    }

    /// <summary>
    /// The number is how many damaged files are tried, not how many originals exist; a kind with a
    /// single original has it damaged anew each time.
    /// </summary>
    public static TheoryData<string, int> Kinds() => new()
    {
        { "animation", 200 }, { "sound", 200 }, { "material", 200 }, { "art", 200 }, { "layers", 200 },
        { "sorting layers", 200 }, { "settings", 200 }, { "input script", 200 }, { "solution", 200 },
        { "scene", 300 }, { "template", 150 },
    };

    [ParallelTheory]
    [MemberData(nameof(Kinds))]
    public void DamagedContentIsNamedByFileAndNeverCrashesOrStalls(string kind, int files)
    {
        string scenes = RepositoryScenesTests.ScenesFolder();
        string[] originals = Originals(kind, scenes);
        // The seed comes from the kind's length and first letter, so it is the same in every run:
        // "art" gives 15 + 3 * 31 + 97 = 205. string.GetHashCode would not do, as it differs
        // between processes.
        var mutator = new Mutator(seed: 15 + kind.Length * 31 + kind[0]);
        int refused = 0;
        var watch = new Stopwatch();
        for (int n = 0; n < files; n++)
        {
            // Wraps round the originals. The mutator's random sequence moves on, so a repeated
            // original gets new damage.
            string original = originals[n % originals.Length];
            string damaged = mutator.Json(File.ReadAllText(original));
            // Restarted after the damage is done, so only reading and using the file is timed.
            watch.Restart();
            IReadOnlyList<string> faults = Read(kind, Path.GetFileName(original), damaged, mutator);
            Assert.True(watch.Elapsed < SlowestCase, $"{kind} file {n} took {watch.Elapsed.TotalSeconds:0.0} s: {Cut(damaged)}");
            if (faults.Count > 0) refused++;
            // A scene's faults may name the level or a template rather than the file that was
            // damaged, so those names count too.
            foreach (string fault in faults)
                Assert.True(fault.Contains(Path.GetFileName(original)) || fault.Contains("Nivel ") || fault.Contains("templates/"),
                    $"{kind} file {n}: the fault names no file: {fault}");
        }
        output.WriteLine($"{files} damaged {kind} files: {refused} refused with a named fault, {files - refused} still read and used.");
    }

    private static string Cut(string text) => text.Length <= 300 ? text : text[..300] + "...";

    private static string[] Originals(string kind, string scenes)
    {
        // Directory.GetFiles promises no order. Sorting by ordinal pairs the same damage with the
        // same file on every machine.
        string[] Files(string folder) => Directory.GetFiles(Path.Combine(scenes, folder), "*.json").Order(StringComparer.Ordinal).ToArray();
        return kind switch
        {
            "animation" => Files(GameContent.AnimationFolder),
            "sound" => Files(GameContent.SoundFolder),
            "material" => Files(GameContent.MaterialFolder),
            "art" => Files(GameContent.ArtFolder),
            "layers" => new[] { Path.Combine(scenes, LayerTable.FileName) },
            "sorting layers" => new[] { Path.Combine(scenes, GameContent.SortingLayerFile) },
            "settings" => new[] { Path.Combine(Path.GetDirectoryName(scenes)!, GameSetup.SettingsFileName) },
            "input script" => new[] { Path.Combine(Path.GetDirectoryName(scenes)!, "tests", "Sendero.Tests", "Fuzz", "clicks.json") },
            "solution" => Files(SolutionFile.FolderName),
            "scene" => new SceneCatalog(scenes).SceneNames().Select(name => Path.Combine(scenes, name + ".json")).ToArray(),
            "template" => Directory.GetFiles(Path.Combine(scenes, SceneCatalog.TemplatesFolder), "*.json", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal).ToArray(),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>Reads one damaged file as the game does and uses what reads; returns the faults reported.</summary>
    private IReadOnlyList<string> Read(string kind, string fileName, string json, Mutator mutator)
    {
        switch (kind)
        {
            case "animation":
            {
                var library = new AnimationLibrary();
                library.AddFile(fileName, json);
                return library.Errors;
            }
            case "sound":
            {
                var library = new SoundLibrary();
                library.AddFile(fileName, json);
                // Rendered only to see that it doesn't throw or stall; the result is dropped.
                foreach (SoundDefinition sound in library.Sounds) SoundSynth.Render(sound, 8000);
                return library.Errors;
            }
            case "material":
            {
                var library = new MaterialLibrary();
                // The predicate answers true to whatever it is asked, so the outcome rests on the
                // damaged text alone.
                library.AddFile(fileName, json, _ => true);
                return library.Errors;
            }
            case "art":
            {
                ArtLibrary library = ArtLibrary.Parse(new[] { (fileName, json) });
                // Coarse pixels: the shapes' arithmetic is what is tried, not the fill rate.
                foreach (ArtSprite sprite in library.Sprites) ArtRasterizer.Rasterize(sprite, 4f);
                return library.Errors;
            }
            case "layers":
                return Faults(() => LayerTable.Parse(json, fileName));
            case "sorting layers":
                return Faults(() => SortingLayerTable.Parse(json, fileName));
            case "settings":
            {
                // Settings are loaded from a path, so the text needs a real file. The folder stays
                // until Dispose.
                var folder = new ScratchFile(fileName, json);
                _folders.Add(folder);
                var log = new Log();
                Settings.Load(folder.Path, _ => null, log);
                // Each line that the load writes to the log counts as a fault, and so must name
                // the file.
                return log.Lines.Select(l => l.Text).ToList();
            }
            case "input script":
            {
                InputScript.Result script = InputScript.Parse(json, fileName);
                return script.Error is null ? Array.Empty<string>() : new[] { script.Error };
            }
            case "solution":
            {
                SolutionFile.Result solution = SolutionFile.Parse(json, fileName, Path.GetFileNameWithoutExtension(fileName));
                return solution.Error is null ? Array.Empty<string>() : new[] { solution.Error };
            }
            case "scene":
                return PlayScene(Path.GetFileNameWithoutExtension(fileName), json, null);
            default:
            {
                // A damaged template, met where a level uses it.
                string level = "Nivel " + (1 + mutator.Next(40));
                // The level is drawn from Nivel 1 to Nivel 40 with the seeded mutator, so the
                // pairing repeats from run to run. Its own text is read undamaged, which leaves
                // the template as the only thing broken. All forty files must exist, or the read
                // throws.
                return PlayScene(level, File.ReadAllText(Path.Combine(RepositoryScenesTests.ScenesFolder(), level + ".json")), (fileName, json));
            }
        }
    }

    /// <summary>
    /// For readers that refuse by throwing. Only InvalidDataException is a proper refusal; any
    /// other exception passes through and fails the test.
    /// </summary>
    private static IReadOnlyList<string> Faults(Action read)
    {
        try
        {
            read();
            return Array.Empty<string>();
        }
        catch (InvalidDataException ex)
        {
            return new[] { ex.Message };
        }
    }

    /// <summary>
    /// Made on the first scene played and shared by the later ones of this instance, so the
    /// templates aren't copied for every case. Each PlayScene must therefore leave it as it found
    /// it.
    /// </summary>
    private ScratchScenes? _scratch;

    /// <summary>Loads the scene from a scratch copy of the templates and plays a few frames; the scene's load
    /// errors are the faults. (No menu to fall back to: that way back is tried elsewhere, and here it would
    /// only build the menu again for every broken file.)</summary>
    private IReadOnlyList<string> PlayScene(string scene, string json, (string FileName, string Json)? template)
    {
        if (_scratch is null)
        {
            _scratch = new ScratchScenes("fuzz");
            _folders.Add(_scratch);
        }
        string? templatePath = null, templateWas = null;
        if (template is { } t)
        {
            // The template is known by its bare file name, so it is looked for in every subfolder;
            // the index throws if there is none.
            templatePath = Directory.GetFiles(Path.Combine(_scratch.Root, SceneCatalog.TemplatesFolder), t.FileName, SearchOption.AllDirectories)[0];
            // Kept so that the good text can be put back once the scene has run.
            templateWas = File.ReadAllText(templatePath);
            File.WriteAllText(templatePath, t.Json);
        }
        string sceneFile = Path.Combine(_scratch.Root, scene + ".json");
        File.WriteAllText(sceneFile, json);
        try
        {
            GameContent content = RepositoryScenesTests.Content.Value;
            // A new engine for each case, so that no state left by one broken scene reaches the
            // next.
            var engine = new Engine(AppServices.ForTests(Path.Combine(_scratch.Top, "data")),
                content.CreateSceneSource(_scratch.Root, new Log(), typeof(GameManagerScript).Assembly));
            content.InstallInto(engine);
            engine.LoadScene(scene);
            for (int frame = 0; frame < 5; frame++) engine.RunFrame(Dt);
            // The engine joins its load errors with line breaks; split, each becomes a fault that
            // the caller checks for a name. Null means the scene loaded.
            return engine.LastSceneError is string error ? error.Split('\n') : Array.Empty<string>();
        }
        finally
        {
            // Runs even when loading or a frame throws. Without it, the next case would meet this
            // case's scene or damaged template.
            File.Delete(sceneFile);
            if (templatePath is not null) File.WriteAllText(templatePath, templateWas!);
        }
    }

    /// <summary>One file in a folder of its own.</summary>
    private sealed class ScratchFile : IDisposable
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("sendero-fuzz-file").FullName;

        public ScratchFile(string name, string text)
        {
            // Written in full because the Path property of this class hides System.IO.Path.
            Path = System.IO.Path.Combine(_folder, name);
            File.WriteAllText(Path, text);
        }

        public string Path { get; }

        public void Dispose() => Directory.Delete(_folder, recursive: true);
    }
}
