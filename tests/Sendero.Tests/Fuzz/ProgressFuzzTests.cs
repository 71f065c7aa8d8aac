/*
 * Feeds seeded random damage to the game's progress file and checks what a fresh engine makes of
 * it. Each round builds well-formed bytes, mutates them, writes them to a private folder and runs
 * the menu scene for one frame. It then compares the engine's values, its log and the files on
 * disk with what ProgressBytes finds in the same input. The rounds share the folder, so each one
 * empties it first, and Dispose removes it at the end.
 */
using Sendero.Game;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Shell;
using Xunit.Abstractions;

namespace Sendero.Tests.Fuzz;

/// <summary>
/// Thousands of damaged progress files, each loaded and saved over by a menu the way the game does: a file is
/// either read whole or refused and kept aside, the menu writes a valid file either way, and nothing escapes.
/// </summary>
public sealed class ProgressFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Files = 4000;

    // The saves flush to the disk; a memory-backed folder, where there is one, keeps thousands of them quick.
    private readonly string _root = Directory.CreateDirectory(Path.Combine(
        Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "sendero-fuzz-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static readonly CodeSceneSource Menu = new CodeSceneSource().Add(Engine.MenuSceneName, s =>
    {
        Entity shell = s.CreateEntity("Shell");
        shell.AddComponent<GameManagerScript>();
        shell.AddComponent<CargarYGuardar>();
    });

    [Fact]
    public void EveryDamagedFileIsReadWholeOrRefusedAndKeptAsideAndTheMenuSavesAValidFile()
    {
        // The seed is fixed so that a failure can be repeated; the file number and the hex of the
        // input in the message then name the case.
        var mutator = new Mutator(seed: 1515);
        // The last name is 10 + 190 = 200 characters long, so the records differ in length as well
        // as in content.
        string[] libraries = { CargarYGuardar.LibraryName, "x", "Biblioteca" + new string('a', 190) };
        string file = Path.Combine(_root, CargarYGuardar.FileName), kept = file + ".bad";
        int read = 0, refused = 0;
        for (int n = 0; n < Files; n++)
        {
            byte[] original = ProgressBytes.Build(libraries[n % libraries.Length], mutator.Next(100) - 10);
            byte[] other = ProgressBytes.Build(libraries[(n + 1) % libraries.Length], 7);
            byte[] input = mutator.Bytes(original, other);
            // A ".bad" file left by an earlier round would break the check that a file read whole
            // leaves none behind.
            foreach (string stale in Directory.GetFileSystemEntries(_root)) File.Delete(stale);
            File.WriteAllBytes(file, input);

            var engine = new Engine(AppServices.ForTests(_root), Menu);
            engine.LoadScene(Engine.MenuSceneName);
            engine.RunFrame(1f / 60f);

            string context = $"file {n}: {Convert.ToHexString(input)}";
            ProcessValues values = ProcessValues.Of(engine);
            Assert.True(engine.Log.Lines.All(l => l.Level != LogLevel.Error), context);
            int? expected = ProgressBytes.ValueOf(input);
            if (!values.PrimeraVez)
            {
                read++;
                // The game may read a file for which ProgressBytes gives no value; then there is
                // no number to compare.
                if (expected is int value) Assert.True(value == values.NivelesDesbloqueados, context);
                Assert.False(File.Exists(kept), context);
            }
            else
            {
                refused++;
                Assert.True(expected is null, $"a file of the game's own layout was refused; {context}");
                Assert.Equal(0, values.NivelesDesbloqueados);
                Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(file) && l.Text.Contains("not loaded"));
                Assert.Equal(input, File.ReadAllBytes(kept));
            }
            // Holds on both paths: after a refusal the value is 0, and the file is written under
            // the game's own library name even when the input carried another.
            Assert.Equal(ProgressBytes.Build(CargarYGuardar.LibraryName, values.NivelesDesbloqueados), File.ReadAllBytes(file));
        }
        output.WriteLine($"{Files} damaged progress files: {read} read as a record, {refused} refused and kept aside.");
    }
}
