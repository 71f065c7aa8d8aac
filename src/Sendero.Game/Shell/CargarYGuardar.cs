using System.Formats.Nrbf;
using System.Text;
using Sendero.Platform.Entities;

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

    /// <summary>Full path of the progress file; set at creation.</summary>
    internal string FilePath => RutaArchivo;

    internal string TempFilePath => RutaArchivo + ".tmp";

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
        if (!File.Exists(RutaArchivo))
        {
            Values.NivelesDesbloqueados = 0;
            return true;
        }

        string? problem;
        int count = 0;
        try
        {
            using var file = new FileStream(RutaArchivo, FileMode.Open, FileAccess.Read, FileShare.Read);
            problem = DatosAGuardar.TryRead(file, out DatosAGuardar? record);
            if (record is not null) count = record.NivelesDesbloqueados;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = ex.Message;
        }

        if (problem is not null)
        {
            Log.Warning($"Progress file '{RutaArchivo}' not loaded: {problem}");
            return false;
        }
        Values.NivelesDesbloqueados = count;
        return true;
    }

    /// <summary>
    /// Writes the count to a temporary file beside the real one, flushes it to the disk and moves it over the
    /// old file, so a crash or a full disk during the save never leaves a cut file behind.
    /// Returns false, with an error in the log, when the file could not be written.
    /// </summary>
    internal bool TrySave()
    {
        string temp = TempFilePath;
        try
        {
            string? folder = Path.GetDirectoryName(RutaArchivo);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
                    new DatosAGuardar(Values.NivelesDesbloqueados).Write(writer);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, RutaArchivo, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException
                                       or System.Security.SecurityException)
        {
            Log.Error($"Progress file '{RutaArchivo}' not saved: {ex.Message}");
            DeleteQuietly(temp);
            return false;
        }
    }

    // The count itself belongs to the game manager's values of the run.
    private ProcessValues Values => ProcessValues.Of(Engine);

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next save replaces it.
        }
    }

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

        /// <summary>
        /// Decodes one record with the strict reader and accepts only the shape this game writes, with any library
        /// name and any value. Returns null and the record, or what is wrong (the record is then null).
        /// </summary>
        public static string? TryRead(Stream stream, out DatosAGuardar? record)
        {
            record = null;
            SerializationRecord root;
            try
            {
                root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The reader's failures on damaged input are not a closed set (format, end of stream, bad text,
                // unsupported records, overflowing lengths): each one is a failed load, never a crash.
                return $"not a valid record ({ex.GetType().Name}: {ex.Message})";
            }

            if (root.RecordType != SerializationRecordType.ClassWithMembersAndTypes || root is not ClassRecord data)
                return $"the root record is a {root.RecordType} record, not the class {ClassName}";
            if (data.TypeName.FullName != ClassName)
                return $"the root record is the class {data.TypeName.FullName}, not {ClassName}";
            if (!HasOnlyMember(data, MemberName))
                return $"the record's members are [{string.Join(", ", data.MemberNames)}], not [{MemberName}]";
            if (!IsDeclaredInt32(data, MemberName, out int count))
                return $"the member {MemberName} is not declared as a 32-bit integer";
            if (stream.CanSeek && stream.Position != stream.Length)
                return $"{stream.Length - stream.Position} bytes follow the end of the record";

            record = new DatosAGuardar(count);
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
