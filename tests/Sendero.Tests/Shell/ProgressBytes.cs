namespace Sendero.Tests.Shell;

/// <summary>Progress files assembled by hand, record by record, field by field, with optional faults.</summary>
internal static class ProgressBytes
{
    public const string ClassName = "CargarYGuardar+DatosAGuardar";
    public const string MemberName = "NivelesDesbloqueados";

    public static byte[] Build(string library, int value, string className = ClassName, string memberName = MemberName,
        byte binaryType = 0x00, byte primitiveType = 0x08, byte classRecordType = 0x05)
    {
        var b = new List<byte>();
        b.Add(0x00);                 // serialization header
        Int32(b, 1);                 // root id
        Int32(b, -1);                // header id
        Int32(b, 1);                 // major
        Int32(b, 0);                 // minor
        b.Add(0x0C);                 // binary library
        Int32(b, 2);
        Text(b, library);
        b.Add(classRecordType);      // class with members and types
        Int32(b, 1);
        Text(b, className);
        Int32(b, 1);                 // member count
        Text(b, memberName);
        b.Add(binaryType);
        b.Add(primitiveType);
        Int32(b, 2);                 // library id of the class
        Int32(b, value);
        b.Add(0x0B);                 // message end
        return b.ToArray();
    }

    /// <summary>The value of a file in exactly the layout <see cref="Build"/> writes, with any library name;
    /// null for anything else.</summary>
    public static int? ValueOf(byte[] bytes)
    {
        if (bytes.Length < 23) return null;
        int length = 0, shift = 0, at = 22;
        while (at < bytes.Length && shift < 35)
        {
            byte b = bytes[at++];
            length |= (b & 0x7F) << shift;
            shift += 7;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0 || at + length > bytes.Length) return null;
        string library = System.Text.Encoding.UTF8.GetString(bytes, at, length);
        int valueAt = ValueOffset(library);
        if (valueAt + 5 != bytes.Length) return null;
        int value = BitConverter.ToInt32(bytes, valueAt);
        return bytes.AsSpan().SequenceEqual(Build(library, value)) ? value : null;
    }

    /// <summary>The byte length of a length-prefixed string's prefix and text.</summary>
    public static int PrefixedLength(string text)
    {
        var b = new List<byte>();
        Text(b, text);
        return b.Count;
    }

    public static int ValueOffset(string library) => 87 + PrefixedLength(library);

    private static void Int32(List<byte> b, int v)
    {
        b.Add((byte)v);
        b.Add((byte)(v >> 8));
        b.Add((byte)(v >> 16));
        b.Add((byte)(v >> 24));
    }

    private static void Text(List<byte> b, string s)
    {
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(s);
        uint n = (uint)utf8.Length;
        while (n >= 0x80)
        {
            b.Add((byte)(n | 0x80));
            n >>= 7;
        }
        b.Add((byte)n);
        b.AddRange(utf8);
    }
}
