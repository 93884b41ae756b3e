using System.Formats.Nrbf;
using System.Text;

namespace Trilane;

/// <summary>
/// The save file's bytes: one MS-NRBF object graph whose root is a class named "SaveData" with three
/// Boolean array members. Reading goes through <see cref="NrbfDecoder"/>, which resolves no types and
/// runs no code from the file; writing is our own, emitting exactly the records the format needs.
/// </summary>
public static class SaveFileFormat
{
    public const string ClassName = "SaveData";
    public static readonly string[] MemberNames = { "TypeOneShopObject", "TypeTwoShopObject", "TypeThreeShopObject" };
    /// <summary>The identity written in the library record; readers ignore it.</summary>
    public const string LibraryName = "Trilane.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    // Record kinds and type codes of the format.
    private const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, MemberReference = 9,
        MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;
    private const byte BinaryTypePrimitiveArray = 7, PrimitiveBoolean = 1;
    private const int RootId = 1, LibraryId = 2, FirstArrayId = 3;

    public static byte[] Encode(SaveData data)
    {
        using var ms = new MemoryStream(64 + data.TypeOneShopObject.Length * 2 + data.TypeTwoShopObject.Length);
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId); w.Write(-1); w.Write(1); w.Write(0);

            w.Write(BinaryLibrary);
            w.Write(LibraryId); w.Write(LibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId); w.Write(ClassName); w.Write(MemberNames.Length);
            foreach (var name in MemberNames) w.Write(name);
            foreach (var _ in MemberNames) w.Write(BinaryTypePrimitiveArray);
            foreach (var _ in MemberNames) w.Write(PrimitiveBoolean);
            w.Write(LibraryId);

            for (int i = 0; i < MemberNames.Length; i++) { w.Write(MemberReference); w.Write(FirstArrayId + i); }

            var arrays = new[] { data.TypeOneShopObject, data.TypeTwoShopObject, data.TypeThreeShopObject };
            for (int i = 0; i < arrays.Length; i++)
            {
                w.Write(ArraySinglePrimitive);
                w.Write(FirstArrayId + i); w.Write(arrays[i].Length); w.Write(PrimitiveBoolean);
                foreach (var flag in arrays[i]) w.Write(flag ? (byte)1 : (byte)0);
            }
            w.Write(MessageEnd);
        }
        return ms.ToArray();
    }

    /// <summary>What a decode found.</summary>
    public enum Outcome
    {
        /// <summary>A record; members that were missing or not Boolean arrays read as empty.</summary>
        Loaded,
        /// <summary>A well-formed graph whose root is something else.</summary>
        NotSaveData,
        /// <summary>Bytes that are no complete graph at all.</summary>
        Undecodable,
    }

    /// <summary>Decodes a whole file's bytes. Never throws; <paramref name="problem"/> says why it failed.</summary>
    public static Outcome Decode(byte[] bytes, out SaveData? data, out string? problem)
    {
        data = null; problem = null;
        SerializationRecord root;
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(ms);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.Message;
            return Outcome.Undecodable;
        }

        if (root is not ClassRecord cls || cls.TypeName.FullName != ClassName)
        {
            problem = $"the root is {root.TypeName.FullName}";
            return Outcome.NotSaveData;
        }
        data = new SaveData(Member(cls, MemberNames[0]), Member(cls, MemberNames[1]), Member(cls, MemberNames[2]));
        return Outcome.Loaded;
    }

    private static bool[] Member(ClassRecord cls, string name)
    {
        if (!cls.HasMember(name)) return Array.Empty<bool>();
        try { return cls.GetSerializationRecord(name) is SZArrayRecord<bool> arr ? arr.GetArray() : Array.Empty<bool>(); }
        catch (Exception e) when (e is InvalidCastException or System.Runtime.Serialization.SerializationException) { return Array.Empty<bool>(); }
    }
}
