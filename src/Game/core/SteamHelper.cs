using Platform.Core;

namespace Game.core;

/// <summary>Answers the platform questions: does the build run on a computer, and does the platform take part in the advert economy.</summary>
public sealed class SteamHelper : Behaviour
{
    /// <summary>The first helper that woke; later ones do not replace it.</summary>
    public static SteamHelper? instance;

    public bool SteamMode;
    public bool isPC;
    public bool isMac;
    public bool testBuild;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        isPC = false;
        isMac = false;
        testBuild = false;
        switch (Engine.Application.platform)
        {
            case RuntimePlatform.OSXPlayer:
                isMac = true;
                SteamMode = true;
                break;
            case RuntimePlatform.WindowsPlayer:
            case RuntimePlatform.LinuxPlayer:
                isPC = true;
                SteamMode = true;
                break;
        }
    }

    public bool CheckIfComputer()
    {
        var p = Engine.Application.platform;
        return SteamMode && p != RuntimePlatform.Android && p != RuntimePlatform.IPhonePlayer;
    }

    /// <summary>True where rewarded adverts do not exist, so the advert economy is switched off.</summary>
    public bool CheckIfNotSupportedADS_Platform()
    {
        var p = Engine.Application.platform;
        return p is not (RuntimePlatform.OSXPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer);
    }
}
