using Platform.Core;

namespace Platform.Host;

/// <summary>The three pages the host platform can open for the player.</summary>
public enum HostPage { CustomerService, PrivacyPolicy, MoreGames }

/// <summary>
/// The publisher's host bridge: pages it opens and its own interstitial advert. On the desktop the pages open as
/// in-game panels (whoever listens to <see cref="PageRequested"/> shows them) and the interstitial only logs.
/// </summary>
public sealed class HostBridge(DebugLog log)
{
    /// <summary>Raised when game code asks for a page; the scene's page panel shows it.</summary>
    public event Action<HostPage>? PageRequested;

    public HostPage? LastPage { get; private set; }

    public void OpenPage(HostPage page)
    {
        LastPage = page;
        PageRequested?.Invoke(page);
    }

    public void ShowInterstitial() => log.Log("Host interstitial requested; the desktop edition shows none.");

    /// <summary>The engine's bridge, made on first use.</summary>
    public static HostBridge For(Engine engine)
    {
        var bridge = engine.Services.Find<HostBridge>();
        if (bridge is null)
        {
            bridge = new HostBridge(engine.Log);
            engine.Services.Set(bridge);
        }
        return bridge;
    }

    /// <summary>Our own words for each page, shown in the desktop panel.</summary>
    public static (string title, string body) TextOf(HostPage page) => page switch
    {
        HostPage.CustomerService => ("客服 Customer service",
            "Questions or problems? Write to us from the game's page and include your player name and what happened.\n有问题请在游戏主页联系我们，并附上玩家名字。"),
        HostPage.PrivacyPolicy => ("隐私政策 Privacy policy",
            "Your garage, coins and settings are saved only on this computer, encrypted. Nothing is sent anywhere unless you join an online room.\n存档只保存在本机并加密。"),
        _ => ("更多游戏 More games",
            "More games from our small team are on the way. Thanks for driving with us!\n更多游戏即将推出，感谢支持！"),
    };
}
