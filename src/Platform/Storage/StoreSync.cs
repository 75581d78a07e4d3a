namespace Platform.Storage;

/// <summary>
/// How hard each commit is pushed to the disk. In WAL mode both survive a crash of the game; only
/// <see cref="Full"/> also survives a power loss right after a commit, at the price of a flush per write.
/// </summary>
public enum StoreSync
{
    Normal,
    Full,
}
