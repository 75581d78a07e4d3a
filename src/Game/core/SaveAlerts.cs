using Platform.Storage;

namespace Game.core;

/// <summary>
/// What the player is told about saving, each at most once a run: the store's word from the start (progress not
/// saved this run, a file set aside), then the first write the database refused.
/// </summary>
public sealed class SaveAlerts
{
    public const string SavingStopped = "存档写入失败, 之后的进度可能不会保存";

    bool noticeGiven, failureGiven;

    /// <summary>The message to show now, or null.</summary>
    public string? Next(PreferenceStore store)
    {
        if (!noticeGiven)
        {
            noticeGiven = true;
            if (store.Notice is { } notice) return notice;
        }
        if (!failureGiven && store.FailedWrites > 0)
        {
            failureGiven = true;
            return SavingStopped;
        }
        return null;
    }
}
