using System.Formats.Nrbf;
using System.Globalization;
using System.Text;
using Sendero.Platform.Content;
using Sendero.Platform.Entities;
using Sendero.Platform.Services;

namespace Sendero.Game.Shell;

/// <summary>
/// Keeps the unlock count between runs in "datos.dat", a single binary record. The file is read once per run,
/// at the first creation of this behaviour, and written whenever the menu asks.
/// </summary>
public sealed class CargarYGuardar : Behaviour
{
    /// <summary>True until the first load of this run has completed; never set back. A value of the run,
    /// shared by every instance.</summary>
    private bool PrimeraVez
    {
        get => Values.PrimeraVez;
        set => Values.PrimeraVez = value;
    }

    /// <summary>The library name written into the file's library record. Fixed, so two saves of one count are
    /// byte-identical whatever the build's version; readers never compare it.</summary>
    internal const string LibraryName = "Sendero.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    internal const string FileName = "datos.dat";

    private string RutaArchivo = "";

    /// <summary>Where a damaged file is kept (the last one only) when a save replaces it.</summary>
    internal string DamagedFilePath => RutaArchivo + ".bad";

    // What this instance's load met; it decides what the save may do with the file.
    private bool fileUnreadable;
    private bool fileDamaged;

    /// <summary>Full path of the progress file; set at creation.</summary>
    internal string FilePath => RutaArchivo;

    internal string TempFilePath => AtomicFile.TemporaryPathFor(RutaArchivo);

    protected override void OnCreate()
    {
        RutaArchivo = Path.Combine(Engine.Services.DataFolder.Path, FileName);
        if (!PrimeraVez) return;
        if (Load()) PrimeraVez = false;
    }

    /// <summary>Loads the file into the game manager's unlock count.</summary>
    public void Cargar() => Load();

    /// <summary>Writes the current unlock count to the file.</summary>
    public void Guardar() => TrySave();

    /// <summary>True when the count was read, or there was no file (the count is then 0).
    /// A failed load leaves the count as it was and is reported to the log.</summary>
    private bool Load()
    {
        fileUnreadable = fileDamaged = false;
        if (!File.Exists(RutaArchivo))
        {
            Values.NivelesDesbloqueados = 0;
            return true;
        }

        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadBytes(RutaArchivo, ReadLimits.ProgressFile);
        }
        catch (FileReadError ex) when (ex.Fault == FileReadFault.Missing)
        {
            // A link to nothing, or gone since the look: no file.
            Values.NivelesDesbloqueados = 0;
            return true;
        }
        catch (FileReadError ex) when (ex.Fault == FileReadFault.CannotRead)
        {
            // The progress may well be there: the file is left alone until a load reads it.
            fileUnreadable = true;
            Log.Warning($"Progress file '{RutaArchivo}' not loaded: it {ex.Message}. The game goes on with " +
                $"{Values.NivelesDesbloqueados.ToString(CultureInfo.InvariantCulture)} levels unlocked and does not save over the file.");
            return false;
        }
        catch (FileReadError ex)
        {
            return Damaged(ex.Message);
        }

        string? problem = DatosAGuardar.TryRead(bytes, out DatosAGuardar? record);
        if (problem is not null) return Damaged(problem);
        Values.NivelesDesbloqueados = record!.NivelesDesbloqueados;
        return true;
    }

    private bool Damaged(string problem)
    {
        fileDamaged = true;
        Log.Warning($"Progress file '{RutaArchivo}' not loaded: {problem}. The next save keeps it as '{DamagedFilePath}'.");
        return false;
    }

    /// <summary>
    /// Writes the count through <see cref="AtomicFile"/>, so a crash, a kill or a full disk during the save never
    /// leaves a cut file behind. A file this instance could not read is not saved over: the game goes on and the
    /// next visit tries the load again. Returns false, with an error in the log, when the file could not be written.
    /// </summary>
    internal bool TrySave()
    {
        if (fileUnreadable)
        {
            Log.Warning($"Progress file '{RutaArchivo}' not saved: it could not be read, so it is left as it is.");
            return true;
        }
        try
        {
            AtomicFile.Write(RutaArchivo, DatosAGuardar.Bytes(Values.NivelesDesbloqueados),
                keepOldAs: fileDamaged ? DamagedFilePath : null);
            fileDamaged = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                       or System.Security.SecurityException)
        {
            Log.Error($"Progress file '{RutaArchivo}' not saved: {ex.Message}");
            return false;
        }
    }

    // The count itself belongs to the game manager's values of the run.
    private ProcessValues Values => ProcessValues.Of(Engine);

    /// <summary>The record stored in the file: the unlock count at the time of a save.</summary>
    private sealed class DatosAGuardar
    {
        private const string ClassName = "CargarYGuardar+DatosAGuardar";
        private const string MemberName = "NivelesDesbloqueados";

        // Record types, binary type and primitive type codes of the format.
        private const byte SerializedStreamHeader = 0x00;
        private const byte ClassWithMembersAndTypes = 0x05;
        private const byte BinaryLibrary = 0x0C;
        private const byte MessageEnd = 0x0B;
        private const byte BinaryTypePrimitive = 0x00;
        private const byte PrimitiveInt32 = 0x08;

        private const int RootId = 1;
        private const int LibraryId = 2;

        public readonly int NivelesDesbloqueados;

        public DatosAGuardar(int NivelesDesbloqueados_) => NivelesDesbloqueados = NivelesDesbloqueados_;

        /// <summary>Header, library, the class record with its one Int32 member, message end.
        /// BinaryWriter writes little-endian integers and strings with a 7-bit length prefix, as the format wants.</summary>
        public void Write(BinaryWriter w)
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1);          // header id
            w.Write(1);           // major version
            w.Write(0);           // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(ClassName);
            w.Write(1);           // member count
            w.Write(MemberName);
            w.Write(BinaryTypePrimitive);
            w.Write(PrimitiveInt32);
            w.Write(LibraryId);
            w.Write(NivelesDesbloqueados);

            w.Write(MessageEnd);
        }

        /// <summary>The whole file for a count.</summary>
        public static byte[] Bytes(int count)
        {
            using var stream = new MemoryStream(128);
            using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
                new DatosAGuardar(count).Write(writer);
            return stream.ToArray();
        }

        /// <summary>
        /// Decodes one record with the strict reader and accepts only the shape this game writes, with any library
        /// name and any value. Returns null and the record, or what is wrong (the record is then null).
        /// </summary>
        public static string? TryRead(byte[] bytes, out DatosAGuardar? record)
        {
            record = null;
            var stream = new MemoryStream(WithPlainLibraryName(bytes), writable: false);
            try
            {
                SerializationRecord root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
                string? problem = Check(root, stream, out int count);
                if (problem is null) record = new DatosAGuardar(count);
                return problem;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The reader's failures on damaged input are not a closed set (format, end of stream, bad text,
                // unsupported records, overflowing lengths, references to records that are not there), and some
                // come only when a member is looked at: each one is a failed load, never a crash.
                return $"not a valid record ({ex.GetType().Name}: {ex.Message})";
            }
        }

        // Where the library record stands in the file the game writes: right after the 17-byte header.
        private const int LibraryRecordAt = 17;
        private const int LibraryNameAt = LibraryRecordAt + 5;

        /// <summary>
        /// The bytes with the library record's name replaced by a plain one. Readers do not compare the name, but
        /// the strict reader parses it as an assembly name and refuses the whole file for a name it cannot parse
        /// (an empty one, one damaged by a single byte): the count beside it would be lost for nothing.
        /// Files of another layout are handed on as they are.
        /// </summary>
        private static byte[] WithPlainLibraryName(byte[] bytes)
        {
            if (bytes.Length <= LibraryNameAt || bytes[0] != SerializedStreamHeader || bytes[LibraryRecordAt] != BinaryLibrary)
                return bytes;
            int length = 0, at = LibraryNameAt;
            for (int shift = 0; ; shift += 7)
            {
                if (at >= bytes.Length || shift > 28) return bytes;
                byte b = bytes[at++];
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            if (length < 0 || length > bytes.Length - at) return bytes;
            var plain = new byte[LibraryNameAt + 2 + (bytes.Length - at - length)];
            bytes.AsSpan(0, LibraryNameAt).CopyTo(plain);
            plain[LibraryNameAt] = 1;
            plain[LibraryNameAt + 1] = (byte)'L';
            bytes.AsSpan(at + length).CopyTo(plain.AsSpan(LibraryNameAt + 2));
            return plain;
        }

        private static string? Check(SerializationRecord root, MemoryStream stream, out int count)
        {
            count = 0;
            if (root.RecordType != SerializationRecordType.ClassWithMembersAndTypes || root is not ClassRecord data)
                return $"the root record is a {root.RecordType} record, not the class {ClassName}";
            if (data.TypeName.FullName != ClassName)
                return $"the root record is the class {data.TypeName.FullName}, not {ClassName}";
            if (!HasOnlyMember(data, MemberName))
                return $"the record's members are [{string.Join(", ", data.MemberNames)}], not [{MemberName}]";
            if (!IsDeclaredInt32(data, MemberName, out count))
                return $"the member {MemberName} is not declared as a 32-bit integer";
            if (stream.Position != stream.Length)
                return $"{stream.Length - stream.Position} bytes follow the end of the record";
            return null;
        }

        private static bool IsDeclaredInt32(ClassRecord data, string name, out int value)
        {
            value = 0;
            if (data.GetRawValue(name) is not int raw) return false;
            // A member declared Int32 holds a raw value, and the reader says so by refusing to hand out a record
            // for it; a member declared as object holds a record of its own, even when that record is an Int32.
            try
            {
                data.GetSerializationRecord(name);
                return false;
            }
            catch (InvalidOperationException)
            {
                value = raw;
                return true;
            }
        }

        private static bool HasOnlyMember(ClassRecord data, string name)
        {
            int members = 0;
            bool found = false;
            foreach (string member in data.MemberNames)
            {
                members++;
                found |= member == name;
            }
            return members == 1 && found;
        }
    }
}
