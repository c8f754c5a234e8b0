namespace Grinder.Engine.Storage;

/// <summary>One write of a store, as its journal keeps it until SQLite holds it.</summary>
internal readonly record struct JournalRecord(JournalOp Op, string Key, ValueKind Kind, int Value)
{
    /// <summary>Does the write to a store file through its statements (inside the caller's transaction).</summary>
    public void ApplyTo(StoreStatements statements)
    {
        switch (Op)
        {
            case JournalOp.Set: statements.Write(Key, Kind, Value); break;
            case JournalOp.Delete: statements.Delete(Key); break;
            case JournalOp.DeleteAll: statements.DeleteAll(); break;
            default: throw new InvalidOperationException($"A journal record of kind {Op} holds no write.");
        }
    }

    /// <summary>Does the write to what the store keeps in memory.</summary>
    public void ApplyTo(StoreCache cache)
    {
        switch (Op)
        {
            case JournalOp.Set: cache.Set(Key, new StoredRow(Kind, Value)); break;
            case JournalOp.Delete: cache.Set(Key, null); break;
            case JournalOp.DeleteAll: cache.Emptied(); break;
            default: throw new InvalidOperationException($"A journal record of kind {Op} holds no write.");
        }
    }
}
