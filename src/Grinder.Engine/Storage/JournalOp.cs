namespace Grinder.Engine.Storage;

/// <summary>What a record of a store's journal does; the numbers are written in the file.</summary>
internal enum JournalOp : byte
{
    /// <summary>Saves the record's value under its key.</summary>
    Set = 1,

    /// <summary>Removes the key's value.</summary>
    Delete = 2,

    /// <summary>Removes every value.</summary>
    DeleteAll = 3,

    /// <summary>Holds nothing: the ring goes on at its start (the next record did not fit before its end).</summary>
    Wrap = 4,
}
