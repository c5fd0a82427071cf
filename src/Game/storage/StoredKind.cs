namespace Gloop.Game.Storage;

/// <summary>How a member of a stored class is typed in the stream.</summary>
internal enum StoredKind : byte
{
    Boolean,
    Int32,
    Single,
    String,
    /// <summary>byte array (a primitive array record).</summary>
    Bytes,
    /// <summary>an enumeration, written in place as a record with one Int32 member "value__".</summary>
    Enum,
    /// <summary>a nested object of one of our classes (or null).</summary>
    Object,
    /// <summary>the array of material descriptions.</summary>
    MaterialArray,
}
