namespace Grinder.Engine.Storage;

/// <summary>One saved value as read back from a store: an int, or a float when <see cref="IsFloat"/>.</summary>
public readonly record struct StoreEntry(string Key, bool IsFloat, int IntValue, float FloatValue);
