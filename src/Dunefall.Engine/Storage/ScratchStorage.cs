namespace Dunefall.Engine.Storage;

/// <summary>
/// The store of a run that is not the player's own play (a preview, a screenshot, a developer run on the player's
/// folder): it starts empty or as a copy of a save (<see cref="FileStorage.ReadCopy(string)"/>) and is written
/// nowhere, so what such a run seeds or plays never reaches a save. Code that would move or delete a file of the
/// data folder once its contents are in the store leaves the file alone when the store is one of these.
/// </summary>
public sealed class ScratchStorage : MemoryStorage
{
    public ScratchStorage() { }

    internal ScratchStorage(IEnumerable<KeyValuePair<string, StoredValue>> entries) => Load(entries);
}
