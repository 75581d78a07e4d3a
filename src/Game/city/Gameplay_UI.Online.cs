using Game.garage;
using Platform.Core;

namespace Game.city;

// The city's part in an online room: the chat and the way out.
public sealed partial class Gameplay_UI
{
    /// <summary>The scene's chat; absent or inactive when the visit is not in a room.</summary>
    public ChatManager? chatManager;

    /// <summary>The chat says this player is going, before the city is left or reloaded.</summary>
    void AnnounceLeaving()
    {
        if (chatManager is not null && chatManager.gameObject.activeInHierarchy) chatManager.OnPlayerLeft();
    }
}
