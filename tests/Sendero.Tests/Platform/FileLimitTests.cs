/*
 * Tests the bounded file reader on its own, then checks that the readers built on it refuse a file
 * over the limit. The first half calls BoundedFile directly with sizes around a limit, with
 * entries that are not plain files, and with differently encoded text. The second half goes
 * through OversizedFault, which writes an oversized file where a given reader looks for it and
 * brings back the one fault reported. The errors from BoundedFile carry no file name; the last
 * theory checks that the name stands in front of them. Pipes, links and /dev/zero tie part of the
 * tests to a Unix-like system.
 */
using System.Text;
using Sendero.Headless;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Content;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Platform;

/// <summary>Whole-file reads: bounded in size, never waiting on a pipe, every failure named.</summary>
public sealed class FileLimitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each has a folder of its own and file
    /// names such as "f" can be reused.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("sendero-limits").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string At(string name) => Path.Combine(_folder, name);

    [Theory]
    [InlineData(0)]
    [InlineData(1023)]
    [InlineData(1024)]
    public void AFileUpToTheLimitIsReadWhole(int size)
    {
        byte[] bytes = new byte[size];
        // Seeded with the size, so the content is the same on each run, while a lost or shifted
        // byte would still show.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(At("f"), bytes);

        // The limit is inclusive: 1024 bytes pass under a limit of 1024, and an empty file gives
        // an empty array rather than an error.
        Assert.Equal(bytes, BoundedFile.ReadBytes(At("f"), 1024));
    }

    [Theory]
    [InlineData(1025)]
    [InlineData(50_000)]
    public void AFileOverTheLimitIsRefusedNamingTheLimit(int size)
    {
        // 1025 is the smallest size refused, one byte over.
        File.WriteAllBytes(At("f"), new byte[size]);

        FileReadError error = Assert.Throws<FileReadError>(() => BoundedFile.ReadBytes(At("f"), 1024));
        Assert.Equal(FileReadFault.TooLarge, error.Fault);
        Assert.Equal("is over the size limit of 1 KiB", error.Message);
    }

    /// <summary>What may sit at a content file's name. Null: read, and empty.</summary>
    public static TheoryData<string, FileReadFault?> Entries() => new()
    {
        { "nothing", FileReadFault.Missing },
        { "link to nothing", FileReadFault.Missing },
        { "folder", FileReadFault.CannotRead },
        { "link to /dev/zero", FileReadFault.TooLarge },
        { "read fails with an I/O error", FileReadFault.CannotRead },
        { "pipe nobody writes to", null },
        { "pipe whose writer sends nothing", FileReadFault.CannotRead },
        { "name cut by a NUL", FileReadFault.CannotRead },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void AnEntryThatIsNoPlainFileNeitherWaitsNorFillsMemory(string entry, FileReadFault? expected)
    {
        string path = At("entry");
        // Stays null except for the pipe with a silent writer; a using statement accepts null and
        // then does nothing.
        FileStream? writer = null;
        switch (entry)
        {
            case "link to nothing": File.CreateSymbolicLink(path, At("gone")); break;
            case "folder": Directory.CreateDirectory(path); break;
            // This device never runs out of bytes and does not tell its size beforehand, so only
            // counting while reading can stop it.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "read fails with an I/O error": File.CreateSymbolicLink(path, NonRegularFiles.ReadFailsWithIoError); break;
            // Opening such a pipe in the ordinary way waits until a writer appears. Here the read
            // must come back at once, with no bytes and no error.
            case "pipe nobody writes to": NonRegularFiles.MakePipe(path); break;
            case "name cut by a NUL":
                // Read up to the NUL, the name would be this existing file's.
                File.WriteAllText(path, "{}");
                path += "\0.json";
                break;
            case "pipe whose writer sends nothing":
                NonRegularFiles.MakePipe(path);
                // With a writer connected the pipe is not at its end, yet has nothing to give. An
                // ordinary read would wait for ever, so this case must end in an error.
                writer = NonRegularFiles.HoldPipeOpen(path);
                break;
        }
        // Keeps the writer's end open until the read has been checked. Closed earlier, the pipe
        // would turn into the case that nobody writes to, which reads as empty.
        using (writer)
        {
            if (expected is null)
            {
                Assert.Empty(BoundedFile.ReadBytes(path, ReadLimits.ContentFile));
                return;
            }
            FileReadError error = Assert.Throws<FileReadError>(() => BoundedFile.ReadBytes(path, ReadLimits.ContentFile));
            Assert.Equal(expected, error.Fault);
            // A missing file shares the "cannot be read: " opening with the other failures, so
            // only the Fault value tells them apart.
            Assert.StartsWith(expected == FileReadFault.TooLarge ? "is over the size limit of 4 MiB" : "cannot be read: ", error.Message);
        }
    }

    [Theory]
    [InlineData("utf-8", "ñandú")]
    [InlineData("utf-8 with its mark", "ñandú")]
    [InlineData("utf-16 with its mark", "ñandú")]
    public void TextIsDecodedAsItsMarkSays(string encoding, string text)
    {
        // GetBytes never writes a mark, so the preamble is added by hand. The ñ and ú are encoded
        // differently in UTF-8 and UTF-16, so a wrong choice would change the text.
        byte[] bytes = encoding switch
        {
            "utf-8" => Encoding.UTF8.GetBytes(text),
            "utf-8 with its mark" => Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray(),
            _ => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(text)).ToArray(),
        };
        File.WriteAllBytes(At("t"), bytes);

        // Equality also requires that the mark itself is left out of the text.
        Assert.Equal(text, BoundedFile.ReadText(At("t"), 100));
    }

    // ---- every reader of the game -------------------------------------------------------------

    /// <summary>Valid JSON, one byte over the content limit: only the limit can refuse it.</summary>
    private static void WriteOversized(string path)
    {
        // Some readers look in a subfolder that does not exist yet; for a folder already there
        // this does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        // Limit minus one spaces and the two bytes of {} make the limit plus one. JSON allows
        // leading spaces, so a reader without the limit would get past the syntax.
        file.Write(new byte[ReadLimits.ContentFile - 1].Select(_ => (byte)' ').ToArray());
        file.Write("{}"u8);
    }

    /// <summary>The one fault line a reader reports for its oversized file, and that file's name.</summary>
    private (string Fault, string File) OversizedFault(string reader)
    {
        var log = new Log();
        switch (reader)
        {
            case "scene":
            {
                using var scenes = new SceneFolder();
                string file = Path.Combine(scenes.Root, "Nivel 1.json");
                WriteOversized(file);
                // Assert.Single, here and below, requires the refusal to be reported once, without
                // a second fault from parsing what was not read. The folder is disposed only after
                // the errors have been collected.
                return (Assert.Single(scenes.Errors("Nivel 1")), "Nivel 1.json");
            }
            case "template":
            {
                using var scenes = new SceneFolder();
                WriteOversized(Path.Combine(scenes.Root, "templates", "Big.json"));
                return (Assert.Single(scenes.Source.ValidateTemplate("templates/Big")).ToString(), "Big.json");
            }
            case "art":
                WriteOversized(At("art/big.json"));
                // Loaded by folder, as the next three are, so the reader has to find the file by
                // itself and name it in the fault.
                return (Assert.Single(ArtLibrary.Load(At("art"), log).Errors), "big.json");
            case "animation":
                WriteOversized(At("animations/big.json"));
                return (Assert.Single(AnimationLibrary.Load(At("animations"), log).Errors), "big.json");
            case "sound":
                WriteOversized(At("sounds/big.json"));
                return (Assert.Single(SoundLibrary.Load(At("sounds"), log).Errors), "big.json");
            case "material":
                WriteOversized(At("materials/big.json"));
                return (Assert.Single(MaterialLibrary.Load(At("materials"), _ => true, log).Errors), "big.json");
            case "layers":
                WriteOversized(At(LayerTable.FileName));
                // The two layer tables report by throwing, so the message is taken from the
                // exception.
                return (Assert.Throws<InvalidDataException>(() => LayerTable.Load(At(LayerTable.FileName))).Message, LayerTable.FileName);
            case "sorting layers":
                WriteOversized(At("sorting-layers.json"));
                return (Assert.Throws<InvalidDataException>(() => SortingLayerTable.Load(At("sorting-layers.json"))).Message, "sorting-layers.json");
            case "settings":
                // Its own, smaller limit: a few addresses.
                File.WriteAllBytes(At("settings.json"), new byte[ReadLimits.Settings + 1]);
                // The file holds only zero bytes, which are not JSON, so a fault about size shows
                // that the limit is applied before parsing.
                Settings.Load(At("settings.json"), _ => null, log);
                return (Assert.Single(log.Lines).Text, "settings.json");
            case "input script":
                WriteOversized(At("clicks.json"));
                // The input script and the solution hand back their fault in the result's Error.
                return (InputScript.Load(At("clicks.json")).Error!, "clicks.json");
            case "solution":
                WriteOversized(At("Nivel 1.json"));
                return (SolutionFile.Load(At("Nivel 1.json")).Error!, "Nivel 1.json");
            default:
                // Reached when a name is added to the theory below without a case here.
                throw new ArgumentException(reader);
        }
    }

    [Theory]
    [InlineData("scene")]
    [InlineData("template")]
    [InlineData("art")]
    [InlineData("animation")]
    [InlineData("sound")]
    [InlineData("material")]
    [InlineData("layers")]
    [InlineData("sorting layers")]
    [InlineData("settings")]
    [InlineData("input script")]
    [InlineData("solution")]
    public void EveryReaderRefusesAnOversizedFileNamingFileAndLimit(string reader)
    {
        (string fault, string file) = OversizedFault(reader);

        // Looks for a part of the fault, since a reader may put a folder or other words before the
        // file name.
        Assert.Contains(file + ": is over the size limit of " + (reader == "settings" ? "64 KiB" : "4 MiB"), fault);
    }
}
