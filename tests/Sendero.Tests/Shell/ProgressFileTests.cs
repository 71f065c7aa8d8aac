/*
 * Exercises loading and saving of the progress file through whole scene loads rather than direct
 * calls. A test puts bytes, or some other entry, at the file's path, loads a scene in a
 * ShellWorld, then compares the run's values, the enabled buttons, the log and what is left on
 * disk. A scene load reads the file while PrimeraVez is true; the menu also saves, a level does
 * not. Expected bytes come from ProgressBytes, which builds the record independently of the game's
 * writer. RestartProcess begins a new run, in which the file is read again.
 */
using Sendero.Game.Shell;
using Sendero.Platform.Services;
using Sendero.Tests.Platform;

namespace Sendero.Tests.Shell;

public sealed class ProgressFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row starts
    /// with a world of its own.
    /// </summary>
    private readonly ShellWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Uses the game's own library name, so the result can be compared with a save byte for byte.
    /// </summary>
    private static byte[] OurFile(int value) => ProgressBytes.Build(CargarYGuardar.LibraryName, value);

    [Fact]
    public void FirstStartWritesTheRecordHoldingZero()
    {
        _world.Load("Menu");

        byte[] written = _world.ReadFile();
        Assert.Equal(OurFile(0), written);
        // 92 is the size without the library name: 87 bytes ahead of the value, 4 for the value
        // and 1 for the message end.
        Assert.Equal(92 + ProgressBytes.PrefixedLength(CargarYGuardar.LibraryName), written.Length);
        Assert.Equal(0, _world.Values.NivelesDesbloqueados);
        // An absent file counts as a finished load and clears PrimeraVez; a failed load leaves it
        // true.
        Assert.False(_world.Values.PrimeraVez);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void SavedBytesFollowTheRecordLayout(int count)
    {
        // With PrimeraVez already false the menu does not load, so the count set here is the one
        // it saves.
        _world.Values.PrimeraVez = false;
        _world.Values.NivelesDesbloqueados = count;
        _world.Load("Menu");

        Assert.Equal(OurFile(count), _world.ReadFile());
    }

    [Fact]
    public void SavesOfOneCountAreByteIdenticalAndCountsDifferOnlyInTheValue()
    {
        _world.Values.NivelesDesbloqueados = 3;
        _world.Values.PrimeraVez = false;
        _world.Load("Menu");
        byte[] first = _world.ReadFile();
        _world.Load("Nivel 1");
        _world.Load("Menu");
        byte[] second = _world.ReadFile();
        // Four different bytes, so the last check also proves their order: lowest byte first gives
        // 4, 3, 2, 1.
        _world.Values.NivelesDesbloqueados = 0x01020304;
        _world.Load("Menu");
        byte[] third = _world.ReadFile();

        Assert.Equal(first, second);
        int valueAt = ProgressBytes.ValueOffset(CargarYGuardar.LibraryName);
        Assert.Equal(first.Length, third.Length);
        for (int i = 0; i < first.Length; i++)
        {
            if (i >= valueAt && i < valueAt + 4) continue;
            Assert.Equal(first[i], third[i]);
        }
        Assert.Equal(new byte[] { 4, 3, 2, 1 }, third[valueAt..(valueAt + 4)]);
    }

    /// <summary>
    /// The menu enables one button more than the count, held between 0 and 40: 7 gives 8, -5 gives
    /// 0, 39 and 99 both give 40. The count itself is not clamped and goes back to disk as it was
    /// read.
    /// </summary>
    [Theory]
    [InlineData(7, 8)]
    [InlineData(-5, 0)]
    [InlineData(99, 40)]
    [InlineData(39, 40)]
    public void StoredCountIsTakenUnchanged(int stored, int buttonsEnabled)
    {
        _world.WriteFile(OurFile(stored));
        _world.Load("Menu");

        Assert.Equal(stored, _world.Values.NivelesDesbloqueados);
        Assert.Equal(buttonsEnabled, _world.EnabledButtons());
        Assert.Equal(OurFile(stored), _world.ReadFile());
    }

    [Theory]
    [InlineData("Otra.Biblioteca, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("Señal")]
    [InlineData("x")]
    // Names no assembly could have: the count beside them is read all the same.
    [InlineData("")]
    [InlineData("a,b")]
    [InlineData("Sendero.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=\u007f\0\0\0")]
    public void ReadsAnyLibraryName(string library)
    {
        _world.WriteFile(ProgressBytes.Build(library, 12));
        _world.Load("Menu");

        Assert.Equal(12, _world.Values.NivelesDesbloqueados);
        // The menu writes it back with this build's name.
        Assert.Equal(OurFile(12), _world.ReadFile());
    }

    [Fact]
    public void ReadsALibraryNameWithATwoByteLengthPrefix()
    {
        // 10 + 190 = 200 bytes. A prefix byte carries 7 bits of the length, so 128 and above need
        // a second one: 200 is written as 0xC8, 0x01.
        string library = "Biblioteca" + new string('a', 190);
        Assert.Equal(2 + library.Length, ProgressBytes.PrefixedLength(library));
        _world.WriteFile(ProgressBytes.Build(library, 21));
        _world.Load("Menu");

        Assert.Equal(21, _world.Values.NivelesDesbloqueados);
    }

    [Fact]
    public void FileIsReadOncePerRun()
    {
        _world.WriteFile(OurFile(7));
        _world.Load("Menu");
        // Replaced in the middle of the run. The second menu must write 7 over it, which shows
        // that neither later load read the file.
        _world.WriteFile(OurFile(20));
        _world.Load("Nivel 2");
        _world.Load("Menu");

        Assert.Equal(7, _world.Values.NivelesDesbloqueados);
        Assert.Equal(OurFile(7), _world.ReadFile());

        // The menu has just overwritten the 20, so it is put back before the new run starts.
        _world.WriteFile(OurFile(20));
        _world.RestartProcess();
        _world.Load("Menu");
        Assert.Equal(20, _world.Values.NivelesDesbloqueados);
    }

    /// <summary>
    /// Each proper prefix of a good file, from the empty one at 0 to the one that lacks just the
    /// message end.
    /// </summary>
    public static IEnumerable<object[]> CutOffsets()
    {
        int length = OurFile(9).Length;
        for (int cut = 0; cut < length; cut++) yield return new object[] { cut };
    }

    [Theory]
    [MemberData(nameof(CutOffsets))]
    public void FileCutShortFailsTheLoadAndTheMenuRewritesIt(int keptBytes)
    {
        _world.WriteFile(OurFile(9)[..keptBytes]);
        _world.Load("Menu");

        Assert.Equal(0, _world.Values.NivelesDesbloqueados);
        // Left true, so the next creation tries the file again.
        Assert.True(_world.Values.PrimeraVez);
        Assert.Contains(_world.LogTexts(LogLevel.Warning), t => t.Contains(_world.FilePath) && t.Contains("not loaded"));
        Assert.Equal(OurFile(0), _world.ReadFile());
        Assert.Equal(1, _world.EnabledButtons());
        // The menu has already put a new record at the file's path, so the player's bytes survive
        // only if they were set aside before that save.
        Assert.Equal(OurFile(9)[..keptBytes], File.ReadAllBytes(_world.Progress.DamagedFilePath));
    }

    /// <summary>
    /// Works on a clone and keeps the length; the new bytes must fit behind the offset, or CopyTo
    /// throws.
    /// </summary>
    private static byte[] Patched(byte[] bytes, int offset, params byte[] with)
    {
        var copy = (byte[])bytes.Clone();
        with.CopyTo(copy, offset);
        return copy;
    }

    /// <summary>
    /// Each row is a label and the file's bytes. Offsets follow the layout ProgressBytes.Build
    /// writes, with l the size of the library name and its prefix: the prefix starts at 22, the
    /// class record at 22 + l, the member's type bytes at 81 + l, the class's library id at 83 + l
    /// and the value at 87 + l. A change to Build's layout has to be carried over here.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles()
    {
        string lib = CargarYGuardar.LibraryName;
        int l = ProgressBytes.PrefixedLength(lib);
        byte[] good = OurFile(9);
        yield return new object[] { "first byte not a header", Patched(good, 0, 0x01) };
        yield return new object[] { "first byte a class record", Patched(good, 0, 0x05) };
        yield return new object[] { "other class name", ProgressBytes.Build(lib, 9, className: "CargarYGuardar+DatosAGuardaX") };
        yield return new object[] { "class name without the outer class", ProgressBytes.Build(lib, 9, className: "DatosAGuardar") };
        yield return new object[] { "other member name", ProgressBytes.Build(lib, 9, memberName: "NivelesDesbloqueadoX") };
        yield return new object[] { "member of type UInt32", ProgressBytes.Build(lib, 9, primitiveType: 0x0F) };
        yield return new object[] { "member of type Single", ProgressBytes.Build(lib, 9, primitiveType: 0x0B) };
        yield return new object[] { "member of unknown primitive type", ProgressBytes.Build(lib, 9, primitiveType: 0x04) };
        yield return new object[] { "root a record of another kind", ProgressBytes.Build(lib, 9, classRecordType: 0x0F) };
        // The header's root id, bytes 1 to 4, becomes 7 while the class record keeps id 1.
        yield return new object[] { "header claims another root", Patched(good, 1, 7, 0, 0, 0) };
        // The class now names library 5, but the library record declares 2.
        yield return new object[] { "class of an unknown library", Patched(good, 83 + l, 5, 0, 0, 0) };
        // The 17 header bytes, followed at once by the message end.
        yield return new object[] { "no object at all", new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x0B } };
        yield return new object[] { "bytes after the message end", good.Concat(new byte[] { 0x0B }).ToArray() };
        yield return new object[] { "text instead of a record", "NivelesDesbloqueados=9\n"u8.ToArray() };
        // Five prefix bytes supply 7 + 7 + 7 + 7 + 4 set bits: 4294967295 as an unsigned length,
        // -1 in an int.
        yield return new object[] { "huge library name length", Patched(good, 22, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F) };
        // The same count, but not as the one Int32 member the game writes.
        byte[] boxedValue = { 0x08, 0x08, 9, 0, 0, 0, 0x0B };
        // Cutting at 81 + l drops the member's type bytes, the library id and the value. The new
        // tail holds type code 2, library id 2 and the count in a record of its own, so the 9 is
        // present and must still be refused.
        yield return new object[] { "member typed as object",
            good[..(81 + l)].Concat(new byte[] { 0x02, 2, 0, 0, 0 }).Concat(boxedValue).ToArray() };
        // The member's value is a reference to id 5, while the records here define just 1 and 2.
        yield return new object[] { "member refers to a missing id",
            good[..(81 + l)].Concat(new byte[] { 0x02, 2, 0, 0, 0, 0x09, 5, 0, 0, 0, 0x0B }).ToArray() };
        // Class name, member count and member name (27 + l up to 81 + l) are reused behind a 0x03
        // record, with no type bytes between the name and the library id.
        yield return new object[] { "class record without member types",
            good[..(22 + l)].Concat(new byte[] { 0x03, 1, 0, 0, 0 }).Concat(good[(27 + l)..(81 + l)])
                .Concat(new byte[] { 2, 0, 0, 0 }).Concat(boxedValue).ToArray() };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileFailsTheLoadAndTheMenuRewritesIt(string fault, byte[] bytes)
    {
        // The label serves to name the case in the test output; the discard counts as a use of the
        // parameter.
        _ = fault;
        _world.WriteFile(bytes);
        _world.Load("Menu");

        Assert.Equal(0, _world.Values.NivelesDesbloqueados);
        Assert.True(_world.Values.PrimeraVez);
        Assert.Contains(_world.LogTexts(LogLevel.Warning), t => t.Contains(_world.FilePath) && t.Contains("not loaded"));
        Assert.Equal(OurFile(0), _world.ReadFile());
        Assert.Equal(bytes, File.ReadAllBytes(_world.Progress.DamagedFilePath));
    }

    /// <summary>
    /// Three masks per byte: all bits, the top bit and the lowest bit. The stored 9 equals none of
    /// them, so no row turns the count into 0.
    /// </summary>
    public static IEnumerable<object[]> FlippedBytes()
    {
        int length = OurFile(9).Length;
        for (int offset = 0; offset < length; offset++)
        {
            yield return new object[] { offset, (byte)0xFF };
            yield return new object[] { offset, (byte)0x80 };
            yield return new object[] { offset, (byte)0x01 };
        }
    }

    /// <summary>Any damage is either a readable record or a failed load: never an escaped exception.</summary>
    [Theory]
    [MemberData(nameof(FlippedBytes))]
    public void DamagedByteNeverEscapesTheLoad(int offset, byte mask)
    {
        byte[] bytes = OurFile(9);
        bytes[offset] ^= mask;
        _world.WriteFile(bytes);
        _world.Load("Menu");

        Assert.Empty(_world.LogTexts(LogLevel.Error));
        int count = _world.Values.NivelesDesbloqueados;
        // A count of 0 therefore means a failed load, which leaves PrimeraVez true, and any other
        // count means the record was read. Mask 0x01 on the value's first byte, for example,
        // leaves a well-formed record of 8.
        Assert.Equal(count == 0, _world.Values.PrimeraVez);
        Assert.Equal(OurFile(count), _world.ReadFile());
    }

    [Fact]
    public void OnlyTheLastDamagedFileIsKept()
    {
        _world.WriteFile(OurFile(9)[..30]);
        _world.Load("Menu");
        _world.RestartProcess();
        _world.WriteFile(OurFile(9)[..50]);
        _world.Load("Menu");

        // Two runs each met a damaged file; the 50 bytes of the second have replaced the 30 of the
        // first.
        Assert.Equal(OurFile(9)[..50], File.ReadAllBytes(_world.Progress.DamagedFilePath));
        Assert.Equal(OurFile(0), _world.ReadFile());
    }

    /// <summary>Things at the file's place that no read may hang on or load whole.</summary>
    public static TheoryData<string> StrangeEntries() => new() { "10 MB of records", "link to /dev/zero", "pipe nobody writes to" };

    [Theory]
    [MemberData(nameof(StrangeEntries))]
    public void AnEntryNoReadCanFinishIsRefusedAndKeptAside(string entry)
    {
        // The entries are made directly at the path, so the folder has to exist first.
        Directory.CreateDirectory(_world.DataPath);
        switch (entry)
        {
            case "10 MB of records":
                // Starts without the message end, then repeats everything from offset 17 (library,
                // class and value) until 10 MB are reached, so a reader meets well-formed records
                // far past the limit and no end marker.
                var huge = new List<byte>(OurFile(9)[..^1]);
                while (huge.Count < 10_000_000) huge.AddRange(OurFile(9)[17..^1]);
                File.WriteAllBytes(_world.FilePath, huge.ToArray());
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(_world.FilePath, "/dev/zero");
                break;
            default:
                // Opening a pipe for reading normally waits until somebody opens it for writing,
                // which nobody does here.
                NonRegularFiles.MakePipe(_world.FilePath);
                break;
        }

        _world.Load("Menu");

        Assert.Equal(0, _world.Values.NivelesDesbloqueados);
        Assert.Equal(1, _world.EnabledButtons());
        string warning = Assert.Single(_world.LogTexts(LogLevel.Warning));
        Assert.Contains(_world.FilePath, warning);
        // The limit is expected in the message where there is data to run past it; the pipe yields
        // none.
        if (entry != "pipe nobody writes to") Assert.Contains("size limit of 4 KiB", warning);
        Assert.Equal(OurFile(0), _world.ReadFile());
        // Existence is all that is checked, since reading the pipe or /dev/zero back would not
        // come to an end.
        Assert.True(File.Exists(_world.Progress.DamagedFilePath), "the refused entry is kept aside");
    }

    /// <summary>Reads that fail for a reason other than what the file holds (permissions, the disk): the
    /// progress may be there, so nothing is saved over it, and the game goes on from the count it has.</summary>
    public static TheoryData<string> UnreadableFiles() => new() { "input/output error", "pipe whose writer sends nothing" };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AFileThatCannotBeReadIsNeverSavedOver(string failure)
    {
        Directory.CreateDirectory(_world.DataPath);
        FileStream? writer = null;
        if (failure == "input/output error")
        {
            File.CreateSymbolicLink(_world.FilePath, NonRegularFiles.ReadFailsWithIoError);
        }
        else
        {
            NonRegularFiles.MakePipe(_world.FilePath);
            // An open but silent writer keeps a reader waiting instead of giving it the end of the
            // file.
            writer = NonRegularFiles.HoldPipeOpen(_world.FilePath);
        }
        // The writer has to stay open during the load; using accepts the null of the other case.
        using (writer)
        {
            _world.Load("Menu");

            Assert.Equal(0, _world.Values.NivelesDesbloqueados);
            Assert.True(_world.Values.PrimeraVez);
            Assert.Equal(1, _world.EnabledButtons());
            // Two warnings belong together: the load announces that the file will not be saved
            // over, and the menu's save then reports that it was skipped.
            Assert.Contains(_world.LogTexts(LogLevel.Warning), t => t.Contains(_world.FilePath) && t.Contains("not loaded") && t.Contains("does not save over"));
            Assert.Contains(_world.LogTexts(LogLevel.Warning), t => t.Contains(_world.FilePath) && t.Contains("not saved"));
            Assert.Empty(_world.LogTexts(LogLevel.Error));
            // The entry is alone under its own name, so it was not set aside as damaged files are,
            // and no temporary file was left.
            Assert.Equal(new[] { "datos.dat" }, Directory.GetFileSystemEntries(_world.DataPath).Select(Path.GetFileName));
            if (writer is null) Assert.Equal(NonRegularFiles.ReadFailsWithIoError, new FileInfo(_world.FilePath).LinkTarget);
        }

        // Once the file reads again, the next creation loads it and the menu saves as before.
        File.Delete(_world.FilePath);
        // The old entry has to be deleted before this, because a write to the path would go into
        // the link's target or the pipe.
        _world.WriteFile(OurFile(7));
        // A level reads without saving, so the 7 is seen to come from the file before the menu
        // writes anything.
        _world.Load("Nivel 1");
        Assert.Equal(7, _world.Values.NivelesDesbloqueados);
        _world.Load("Menu");
        Assert.Equal(OurFile(7), _world.ReadFile());
        Assert.Equal(8, _world.EnabledButtons());
    }

    [Fact]
    public void FailedLoadIsTriedAgainAtTheNextCreation()
    {
        // Levels are used throughout, because the menu would replace the cut file with a record of
        // 0.
        _world.WriteFile(OurFile(9)[..40]);
        _world.Load("Nivel 1");
        Assert.True(_world.Values.PrimeraVez);
        Assert.Equal(0, _world.Values.NivelesDesbloqueados);

        _world.WriteFile(OurFile(9));
        _world.Load("Nivel 2");
        Assert.False(_world.Values.PrimeraVez);
        Assert.Equal(9, _world.Values.NivelesDesbloqueados);
    }

    [Fact]
    public void LevelScenesDoNotSave()
    {
        _world.Load("Nivel 4");
        _world.Frames(3);

        Assert.False(File.Exists(_world.FilePath));
        // Shows that the load did run, so the file is missing because a level does not save.
        Assert.False(_world.Values.PrimeraVez);
    }

    [Fact]
    public void SaveCreatesAMissingDataFolderAndLeavesNoTemporaryFile()
    {
        Assert.False(Directory.Exists(_world.DataPath));
        _world.Load("Menu");

        // The whole listing is compared, so any leftover beside the file would fail the test.
        Assert.Equal(new[] { "datos.dat" }, Directory.GetFileSystemEntries(_world.DataPath).Select(Path.GetFileName));
    }

    [Fact]
    public void StaleTemporaryFileFromAnEarlierCrashIsReplaced()
    {
        _world.WriteFile(OurFile(4));
        File.WriteAllBytes(_world.FilePath + ".tmp", new byte[500]);
        _world.Load("Menu");

        Assert.Equal(OurFile(4), _world.ReadFile());
        Assert.False(File.Exists(_world.FilePath + ".tmp"));
    }

    /// <summary>Whatever sits at the temporary file's or the kept file's name, the save neither writes through
    /// it nor stops at it.</summary>
    public static TheoryData<string, string> Obstacles() => new()
    {
        { ".tmp", "link to a file elsewhere" },
        { ".tmp", "link to nothing" },
        { ".tmp", "folder with a file in it" },
        { ".bad", "link to a file elsewhere" },
        { ".bad", "folder with a file in it" },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void TheSaveNeverGoesThroughWhatIsThere(string suffix, string obstacle)
    {
        string elsewhere = Path.Combine(_world.Root, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not the game's");
        // A damaged file, so the save also keeps one aside.
        _world.WriteFile(OurFile(4)[..20]);
        // The obstacle takes the name of either the temporary or the kept file; the cut file above
        // makes this one menu load need both names.
        string entry = _world.FilePath + suffix;
        switch (obstacle)
        {
            case "link to a file elsewhere":
                File.CreateSymbolicLink(entry, elsewhere);
                break;
            case "link to nothing":
                File.CreateSymbolicLink(entry, Path.Combine(_world.Root, "nothing"));
                break;
            default:
                // A folder with something in it resists both a file delete and a folder delete
                // that is not recursive.
                Directory.CreateDirectory(entry);
                File.WriteAllText(Path.Combine(entry, "inside.txt"), "x");
                break;
        }

        _world.Load("Menu");

        Assert.Empty(_world.LogTexts(LogLevel.Error));
        Assert.Equal(OurFile(0), _world.ReadFile());
        Assert.Equal(OurFile(4)[..20], File.ReadAllBytes(_world.Progress.DamagedFilePath));
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        Assert.False(Path.Exists(_world.Progress.TempFilePath));
        // Writing through the dangling link would have created this file.
        Assert.False(File.Exists(Path.Combine(_world.Root, "nothing")));
    }

    [Theory]
    [InlineData("data folder is a file")]
    [InlineData("datos.dat is a folder")]
    public void FailedSaveIsLoggedAndTheGameGoesOn(string obstacle)
    {
        // A file in the folder's place means there is nowhere to write; a folder in the file's
        // place keeps the record from taking its name.
        if (obstacle == "data folder is a file")
        {
            File.WriteAllText(_world.DataPath, "not a folder");
        }
        else
        {
            Directory.CreateDirectory(_world.FilePath);
        }

        _world.Load("Menu");
        _world.Frames(2);

        Assert.Contains(_world.LogTexts(LogLevel.Error), t => t.Contains(_world.FilePath) && t.Contains("not saved"));
        // A save that failed leaves the menu without an enabled button, whereas the skipped save
        // of an unreadable file still enables one.
        Assert.Equal(0, _world.EnabledButtons());
        Assert.False(File.Exists(_world.FilePath + ".tmp"));

        // Enabled by hand to show that the menu still works: the press must lead to the level
        // within one frame.
        _world.Buttons[0].Interactable = true;
        Assert.True(_world.Buttons[0].Press());
        _world.Frames(1);
        Assert.Equal("Nivel 1", _world.Engine.ActiveScene.Name);
    }
}
