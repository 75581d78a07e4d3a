using System.Numerics;

namespace Game.city;

// What the city does differently while a campaign level is played.
public sealed partial class Gameplay_UI
{
    public GameLevelContorller? gameLevelContorller;

    /// <summary>A campaign level is being played in this visit.</summary>
    public bool CampaignLevelOn => gameLevelContorller != null && gameLevelContorller.LevelIsOnNow;

    /// <summary>The level's start point while a level is on (offline), else null.</summary>
    (Vector3, Quaternion)? LevelSpawnPose()
    {
        if (isOnline || !CampaignLevelOn || gameLevelContorller!.PlayerSpawn is not { } point) return null;
        return (point.position, point.rotation);
    }
}
