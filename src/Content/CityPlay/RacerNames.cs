namespace Content.CityPlay;

/// <summary>The names the finish list gives the computer drivers.</summary>
public static class RacerNames
{
    public static readonly string[] All =
    [
        "小龙", "阿杰", "飞鹰", "雷霆", "夜猫", "老王", "闪电", "铁拳", "白狐", "黑豹",
        "Kai", "Mira", "Dex", "Rook", "Juno", "Vega", "Nico", "Sable", "Ozzy", "Lark",
    ];
}
